using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One row of finish pillars, all starting with the row's number.</summary>
public sealed class PillarManager : Component
{
    internal List<PillarController> _listPillars = [];
    internal PillarsData _data = new();

    /// <summary>Sets up every pillar of the row with the data's value at <paramref name="index"/>.</summary>
    public void Init(int index)
    {
        if (index < 0 || index >= _data._listValuesPiller.Count)
        {
            // the content check refuses such a road; a row without a value keeps what it shows
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"PillarManager \"{Name}\": row {index} has no value (the data lists {_data._listValuesPiller.Count})"));
            return;
        }
        int value = _data._listValuesPiller[index];
        foreach (var pillar in _listPillars)
        {
            pillar.Init(_data, value);
        }
    }
}
