using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Platform;

/// <summary>
/// The desktop stand-in's full-screen advert: a made-up advert on its own canvas above the game, a countdown,
/// "skip", a button that plays the tap-through, and for a rewarded video the reward once it has run to the end.
/// It counts in real time. It is a modal panel: while it is up it owns the keys, the pad and the pointer (Esc and
/// pad B skip it, Enter presses the focused button), and the SDK holds the game still under it when asked to.
/// </summary>
public sealed class DesktopAdOverlay : Behaviour
{
    public const int SortingOrder = 1000;
    public const float InterstitialSeconds = 5f;
    public const float RewardedVideoSeconds = 8f;

    public const string InterstitialTitle = "插屏广告";
    public const string RewardedVideoTitle = "视频广告";
    public const string SkipText = "跳过";
    public const string CloseText = "关闭";
    public const string RewardText = "观看完成，奖励已到手！";
    public const string LeftText = "已打开广告页面（桌面版留在游戏里）";

    private Callbacks _callbacks = new(static () => { }, static () => { }, static () => { });
    private Text? _countdown;
    private Text? _status;
    private Text? _skipLabel;
    private bool _closed;

    public enum AdKind
    {
        Interstitial,
        RewardedVideo,
    }

    /// <summary>What the overlay tells its advert: tapped through, watched to the end, closed.</summary>
    public readonly record struct Callbacks(Action Clicked, Action Finished, Action Closed);

    public AdKind Kind { get; private set; }

    public float RemainingSeconds { get; private set; }

    /// <summary>The countdown has run out (for a rewarded video: the reward was granted).</summary>
    public bool Finished { get; private set; }

    public bool ClickedThrough { get; private set; }

    public string CountdownText => _countdown?.Value ?? "";

    public string StatusText => _status?.Value ?? "";

    internal event Action<DesktopAdOverlay>? Gone;

    internal static DesktopAdOverlay Open(World world, AdKind kind, Callbacks callbacks)
    {
        var canvas = StandInUi.Canvas(world, "AdOverlay", SortingOrder);
        var overlay = canvas.SceneObject.AddComponent<DesktopAdOverlay>();
        overlay.Kind = kind;
        overlay._callbacks = callbacks;
        overlay.RemainingSeconds = kind == AdKind.RewardedVideo ? RewardedVideoSeconds : InterstitialSeconds;
        overlay.Build(canvas.Transform);
        return overlay;
    }

    private void Build(Transform root)
    {
        // The dim layer catches every click, so the game under the advert cannot be played through it.
        StandInUi.Face(UiBuilder.Stretch("Dim", root), StandInUi.Dim);

        var card = StandInUi.Box("Card", root, new Vector2(0.5f), Vector2.Zero, new Vector2(1280, 800));
        StandInUi.Face(card, StandInUi.Card, rounded: true);
        var top = new Vector2(0.5f, 1f);

        var tag = StandInUi.Box("Kind", card.Transform, new Vector2(0f, 1f), new Vector2(190, -70), new Vector2(300, 80));
        StandInUi.Face(tag, StandInUi.Calm, rounded: true);
        UiBuilder.Label("Text", tag.Transform, Kind == AdKind.RewardedVideo ? RewardedVideoTitle : InterstitialTitle, 38f, Color.White);

        var countdown = StandInUi.Box("Countdown", card.Transform, new Vector2(1f, 1f), new Vector2(-400, -70), new Vector2(200, 80));
        _countdown = UiBuilder.Label("Text", countdown.Transform, "", 40f, StandInUi.Ink, TextAnchor.MiddleRight);

        var skip = StandInUi.Button("Skip", card.Transform, new Vector2(1f, 1f), new Vector2(-170, -70), new Vector2(220, 84), SkipText, StandInUi.Calm, Skip);
        _skipLabel = skip.SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Text>();

        // The made-up advert itself.
        var poster = StandInUi.Box("Poster", card.Transform, top, new Vector2(0, -330), new Vector2(1120, 380));
        StandInUi.Face(poster, StandInUi.Accent, rounded: true);
        var headline = StandInUi.Box("Headline", poster.Transform, new Vector2(0.5f), new Vector2(0, 60), new Vector2(1040, 120));
        UiBuilder.Label("Text", headline.Transform, "积木城堡 · 新品上市", 76f, Color.White);
        var line = StandInUi.Box("Line", poster.Transform, new Vector2(0.5f), new Vector2(0, -70), new Vector2(1040, 90));
        UiBuilder.Label("Text", line.Transform, "一块一块搭出你的小城，现在免费下载", 40f, Color.White);

        var status = StandInUi.Box("Status", card.Transform, top, new Vector2(0, -590), new Vector2(1160, 80));
        _status = UiBuilder.Label("Text", status.Transform, "这是桌面版的演示广告", 36f, StandInUi.Calm);

        var open = StandInUi.Button("Open", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(460, 110), "了解详情", StandInUi.Good, ClickAdvert);
        var panel = root.SceneObject.AddComponent<UiPanel>();
        panel.Main = [skip, open];
        panel.Back = skip;
        ShowCountdown();
    }

    /// <summary>The player taps the advert: the SDK reports leaving the application.</summary>
    public void ClickAdvert()
    {
        if (_closed)
        {
            return;
        }

        ClickedThrough = true;
        if (_status is not null)
        {
            _status.Value = LeftText;
        }

        _callbacks.Clicked();
    }

    /// <summary>"Skip" or "close": the advert goes; a rewarded video skipped before its end grants nothing.</summary>
    public void Skip()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        SceneObject.Destroy();
        Gone?.Invoke(this);
        _callbacks.Closed();
    }

    protected override void OnDestroy()
    {
        // Taken away without a skip (the world shutting down): whoever waits on it must still hear it is gone.
        if (!_closed)
        {
            _closed = true;
            Gone?.Invoke(this);
        }
    }

    protected override void Update()
    {
        if (Finished || _closed)
        {
            return;
        }

        RemainingSeconds = MathF.Max(0f, RemainingSeconds - Time.UnscaledDeltaTime);
        if (RemainingSeconds <= 0f)
        {
            Finished = true;
            if (Kind == AdKind.RewardedVideo && _status is not null)
            {
                _status.Value = RewardText;
                _status.Color = StandInUi.Good;
            }

            if (_skipLabel is not null)
            {
                _skipLabel.Value = CloseText;
            }

            _callbacks.Finished();
        }

        ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (_countdown is not null)
        {
            _countdown.Value = Finished ? "" : ((int)MathF.Ceiling(RemainingSeconds)).ToString(CultureInfo.InvariantCulture) + " 秒";
        }
    }
}
