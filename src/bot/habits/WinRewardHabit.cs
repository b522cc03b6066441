using Common.GameCore;
using Engine.Core;
using Tumblewise.UI;
using Time = Engine.Time.Time;

namespace Tumblewise.Bot;

/// <summary>
/// Takes the level-win reward: the free bonus when it is free; otherwise the video when the player
/// watches videos, else the decline link. One tap per showing; a video that never answers is given
/// up for the plain amount after a while.
/// </summary>
public sealed class WinRewardHabit : IBotHabit
{
    private const float GiveUpVideoSeconds = 20f;

    private float _videoAsked = -1f;

    public int Order => 100;

    public GameObject? NextClick(BotContext context)
    {
        if (context.Playing) return null;
        var view = UIMgr.InstanceOrNull is null ? null : UIMgr.GetView<UIWinLevel>();
        if (view is null || ViewReadiness.Settled(view) is not { } node)
        {
            _videoAsked = -1f;
            return null;
        }
        var ad = ViewReadiness.Active(node, "Panel/AdBt");
        var decline = ViewReadiness.Active(node, "Panel/NoBt");
        bool needsVideo = ViewReadiness.Active(node, "Panel/AdBt/Image") is not null;
        if (_videoAsked >= 0f)
        {
            // Waiting for the video's answer; one that never comes ends in the plain amount.
            return Time.GameTime - _videoAsked > GiveUpVideoSeconds ? decline : null;
        }
        if (!needsVideo) return ad;
        if (context.WatchesVideos && ad is not null)
        {
            _videoAsked = Time.GameTime;
            BotCounters.Add("videos");
            return ad;
        }
        return decline ?? ad;
    }
}
