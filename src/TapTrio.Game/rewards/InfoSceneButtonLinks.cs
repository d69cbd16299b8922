using TapTrio.Engine;
using TapTrio.Game.Platform;

namespace TapTrio.Game.Rewards;

/// <summary>The info screen's six link buttons: each opens one of the maker's pages; nothing is paid or recorded.</summary>
public sealed class InfoSceneButtonLinks : Controller
{
    public void Facebook() => Links.Open(Runtime, RewardList.Facebook.Link);
    public void PlayStore() => Links.Open(Runtime, RewardList.PlayStore.Link);
    public void İnstagram() => Links.Open(Runtime, RewardList.Instagram.Link);
    public void Twitter() => Links.Open(Runtime, RewardList.Twitter.Link);
    public void Youtube() => Links.Open(Runtime, RewardList.Youtube.Link);
    public void Discord() => Links.Open(Runtime, RewardList.Discord.Link);
}
