using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One tab button of the shop: its face tinted by state, a panel shown only while it is the selected tab.</summary>
public sealed class ShopTabController : Component
{
    /// <summary>[0] selected, [1] not selected.</summary>
    internal Color[] _listStatusColor = [Color.White, Color.White];

    internal UIImage? _imgMain;
    internal Node? _imgPanel;

    /// <summary>Gives the tab the look of the selected tab or of the others.</summary>
    public void OnChoose(bool isChoose)
    {
        if (_imgMain is not null && _listStatusColor.Length >= 2)
        {
            _imgMain.Color = _listStatusColor[isChoose ? 0 : 1];
        }
        _imgPanel?.SetActive(isChoose);
    }
}
