namespace Marchline.Game;

/// <summary>The numbers of a finish's pillar rows and the gold each burst pillar pays.</summary>
public sealed class PillarsData
{
    /// <summary>Element i is the number on every pillar of row i.</summary>
    internal List<int> _listValuesPiller = [];

    public int coinEarn;

    public PillarsData()
    {
    }

    public PillarsData(IEnumerable<int> values, int coinEarn)
    {
        _listValuesPiller = [.. values];
        this.coinEarn = coinEarn;
    }

    public IReadOnlyList<int> Values => _listValuesPiller;
}
