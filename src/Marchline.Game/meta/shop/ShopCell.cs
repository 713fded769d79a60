using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// One item of a shop tab: title, bonus line, a tick while it is owned (outfits) or equipped (drones, guns), and
/// a frame tinted while it is the chosen cell. A press on it runs the tab's choose action with the cell.
/// </summary>
public abstract class ShopCell : Component
{
    internal Label? _txtTitle;
    internal Label? _txtStats;
    internal Node? _imgTick;
    internal UIImage? _imgChoose;

    /// <summary>[0] chosen, [1] not chosen.</summary>
    internal Color[] _listColorChoose = [Color.White, Color.Clear];

    internal Action<ShopCell>? _onClick;
    internal object? _config;

    // the texts are made when a cell shows another record than last time, not at every fill
    private object? _textsFor;

    /// <summary>Fills the cell from the shop's data: [0] camera, picture or catalogue record, [1] outfit record, [2] the choose action.</summary>
    public abstract void Init(object?[] data);

    /// <summary>Shows the tick as the save has it now.</summary>
    public abstract void InitChoose(object? data);

    /// <summary>The cell's own button: the choose action with this cell.</summary>
    public virtual void OnClick() => _onClick?.Invoke(this);

    /// <summary>The catalogue record the cell shows.</summary>
    public virtual object? GetConfig() => _config;

    /// <summary>Tints the selection frame: colour [0] when chosen, [1] otherwise.</summary>
    public void OnChoose(bool isChoose)
    {
        if (_imgChoose is not null && _listColorChoose.Length >= 2)
        {
            _imgChoose.Color = _listColorChoose[isChoose ? 0 : 1];
        }
    }

    /// <summary>Sets title and bonus line for <paramref name="record"/> unless they already show it.</summary>
    protected void SetTexts(object record, string title, int bonus, int typeStats)
    {
        if (ReferenceEquals(_textsFor, record))
        {
            return;
        }
        _textsFor = record;
        if (_txtTitle is not null)
        {
            _txtTitle.Text = title;
        }
        if (_txtStats is not null)
        {
            _txtStats.Text = StatsLine(bonus, typeStats);
        }
    }

    protected void ShowTick(bool shown)
    {
        if (_imgTick is not null && _imgTick.ActiveSelf != shown)
        {
            _imgTick.SetActive(shown);
        }
    }

    /// <summary>"+", the bonus, a space and the stat's word: "+5 Damage".</summary>
    public static string StatsLine(int bonus, int typeStats) =>
        "+" + bonus.ToString(CultureInfo.InvariantCulture) + " " + TextConstants.GetStatsText(typeStats);
}
