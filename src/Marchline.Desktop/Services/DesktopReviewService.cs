using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>The desktop has no in-app review service: there is no client, so the game shows its own rating popup.</summary>
public sealed class DesktopReviewService : IReviewService
{
    public IReviewClient? CreateClient()
    {
        Log.Debug("review: no in-app review service on the desktop; the game's own rating popup is used");
        return null;
    }
}
