using Game.Framework.UI;

namespace Game.Views;

// Stand-ins for the views whose own classes are still to come: each is an empty view, so its row can be
// loaded and shown. A view's real class replaces its stand-in here and in the view table.

public sealed class EffectView : UIView
{
    protected override void OnInit() { }
}

public sealed class GiftRewardView : UIView
{
    protected override void OnInit() { }
}

public sealed class RewardView : UIView
{
    protected override void OnInit() { }
}
