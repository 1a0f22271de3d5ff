using Zindral.Game.App;

namespace Zindral.Game.Ads;

/// <summary>
/// The full-screen advertisement as a panel of the menus, over every other one: the back key closes
/// it (an interstitial once its length has passed) or skips it (a rewarded one), and goes no further.
/// </summary>
public sealed class AdScreen : BaseMenu
{
    public AdView? view;

    public override bool GoBack()
    {
        view?.CloseButtonEvent();
        return true;
    }
}
