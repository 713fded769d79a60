namespace Marchline.Engine;

/// <summary>The wall clock. Hosts give the real one; tests and simulations give a fixed or stepped one.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime UtcNow { get; set; } = start;

    public void Advance(TimeSpan by) => UtcNow += by;
}
