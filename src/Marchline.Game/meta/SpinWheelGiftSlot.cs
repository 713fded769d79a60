using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One label of the wheel, or the prize card's label: the prize's picture and "+" with its amount.</summary>
public sealed class SpinWheelGiftSlot : Component
{
    internal UIImage? _imgIcon;
    internal Label? _txtAmount;

    private int _shownAmount = int.MinValue;

    public void Init(SpinWheelConfig data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_imgIcon is not null)
        {
            _imgIcon.Picture = data.iconGift;
        }
        // the card is filled once per prize; a repeat of the same amount keeps its text
        if (_txtAmount is not null && _shownAmount != data.amount)
        {
            _shownAmount = data.amount;
            _txtAmount.Text = "+" + data.amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
