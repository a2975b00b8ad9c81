using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Platform;

/// <summary>
/// The app's host activity on the desktop. It answers "GetGgType" with the policy number of the settings file,
/// shows "TuShi" texts as toasts, and for "JiHuoGuangGao" and "VideoAd" opens its own advert overlay. For a
/// reward advert, the overlay's two buttons send AnZuoHuiDiao (clicked the advert) or AnZuoHuiDiaoOV (closed
/// it) by name to the scene object that asked, on the game's thread; an advert without reward sends nothing.
/// </summary>
public sealed class DesktopHostActivity : IHostActivity
{
    public const int SortingOrder = 900;
    public const string GrantCallback = "AnZuoHuiDiao";
    public const string RefuseCallback = "AnZuoHuiDiaoOV";
    public const string Title = "宿主广告";
    public const string ClickText = "点击广告";
    public const string CloseText = "关闭";
    public const string RewardPrompt = "点击广告即可领取奖励，关闭则没有奖励";
    public const string PlainPrompt = "这是桌面版的演示广告";

    private readonly World _world;
    private Request? _open;

    public DesktopHostActivity(World world, int? policyNumber = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        PolicyNumber = policyNumber ?? PlatformServices.SettingsOf(world).AdPolicyNumber;
    }

    /// <summary>
    /// Which behaviour class asks for each reward kind; the host addresses the active scene object carrying it,
    /// as the phone's host addresses the object named in the scene. Kind 4, the lottery's weekly advert spin, is
    /// the desktop's own: the phone's host is asked for it from outside the game.
    /// </summary>
    public static IReadOnlyDictionary<int, string> RewardTargets { get; } = new Dictionary<int, string>
    {
        [1] = "MianFeiJinBi",
        [2] = "GuangGaoJiaShiJian",
        [3] = "GuangGaoGoumai",
        [4] = "ChouJiang",
    };

    public int PolicyNumber { get; }

    /// <summary>Host adverts opened so far.</summary>
    public int AdvertsShown { get; private set; }

    /// <summary>The advert on screen now, if any.</summary>
    public Request? Open => _open;

    /// <summary>A host advert on screen: whether it pays a reward, its kind, and who gets the answer.</summary>
    public sealed record Request(bool Reward, int Kind, SceneObject? Target, Canvas Canvas);

    public void Call(string method, params object?[] args)
    {
        args ??= [];
        switch (method)
        {
            case "JiHuoGuangGao":
                Expect(method, args, typeof(bool), typeof(int));
                ShowAdvert((bool)args[0]!, (int)args[1]!);
                break;
            case "VideoAd":
                Expect(method, args);
                ShowAdvert(true, 3);
                break;
            case "TuShi":
                Expect(method, args, typeof(string));
                _world.Log.Info($"host TuShi: {args[0]}");
                DesktopToasts.Show(_world, (string)args[0]!, longDuration: true);
                break;
            case "GuanBi":
                Expect(method, args);
                CloseAdvert();
                break;
            case "GetGgType":
                Expect(method, args);
                break;
            default:
                throw new HostCallException($"The host activity has no method \"{method}\".");
        }
    }

    public T Call<T>(string method, params object?[] args)
    {
        if (method == "GetGgType")
        {
            Expect(method, args ?? []);
            return PolicyNumber is T answer ? answer : throw new HostCallException($"\"{method}\" returns an int, not {typeof(T).Name}.");
        }

        // Asking a method for a value it does not return fails before it runs, as through the bridge.
        throw new HostCallException(method is "JiHuoGuangGao" or "VideoAd" or "TuShi" or "GuanBi"
            ? $"\"{method}\" returns nothing."
            : $"The host activity has no method \"{method}\".");
    }

    /// <summary>The player taps the host advert: a reward advert grants.</summary>
    public void ClickAdvert() => Finish(GrantCallback);

    /// <summary>The player closes the host advert: a reward advert refuses.</summary>
    public void CloseAdvert() => Finish(RefuseCallback);

    private void ShowAdvert(bool reward, int kind)
    {
        SceneObject? target = null;
        if (reward)
        {
            target = RewardTargets.TryGetValue(kind, out var className) ? FindAsker(className) : null;
            if (target is null)
            {
                _world.Log.Warning($"host: no active scene object asks for reward kind {kind}; the advert pays nobody.");
            }
        }

        // One advert at a time: one still open is answered as closed, so its asker still hears exactly once.
        if (_open is not null)
        {
            CloseAdvert();
        }

        AdvertsShown++;
        _open = new Request(reward, kind, target, Build(reward));
        _world.Log.Debug($"host advert: reward {reward}, kind {kind}, for {target?.Name ?? "nobody"}.");
    }

    private void Finish(string callback)
    {
        if (_open is not { } open)
        {
            return;
        }

        _open = null;
        open.Canvas.SceneObject.Destroy();
        if (!open.Reward || open.Target is not { } target)
        {
            return;
        }

        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            _world.Log.Warning($"host: {target.Name} is gone; {callback} is not sent.");
            return;
        }

        target.SendMessage(callback);
    }

    private SceneObject? FindAsker(string className)
    {
        foreach (var o in _world.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                if (c is Behaviour { IsActiveAndEnabled: true } b && b.GetType().Name == className)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private Canvas Build(bool reward)
    {
        var canvas = StandInUi.Canvas(_world, "HostAdvert", SortingOrder);
        var root = canvas.Transform;
        StandInUi.Face(UiBuilder.Stretch("Dim", root), StandInUi.Dim);
        var card = StandInUi.Box("Card", root, new Vector2(0.5f), Vector2.Zero, new Vector2(1160, 700));
        StandInUi.Face(card, StandInUi.Card, rounded: true);

        var tag = StandInUi.Box("Kind", card.Transform, new Vector2(0f, 1f), new Vector2(190, -70), new Vector2(300, 80));
        StandInUi.Face(tag, Color.ParseHex("5C6BC0"), rounded: true);
        UiBuilder.Label("Text", tag.Transform, Title, 38f, Color.White);

        var poster = StandInUi.Box("Poster", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(1000, 300));
        StandInUi.Face(poster, Color.ParseHex("26A69A"), rounded: true);
        var headline = StandInUi.Box("Headline", poster.Transform, new Vector2(0.5f), new Vector2(0, 40), new Vector2(940, 110));
        UiBuilder.Label("Text", headline.Transform, "小车快跑 · 免费下载", 72f, Color.White);
        var line = StandInUi.Box("Line", poster.Transform, new Vector2(0.5f), new Vector2(0, -70), new Vector2(940, 80));
        UiBuilder.Label("Text", line.Transform, "开上你的巴士，跑遍整座城", 40f, Color.White);

        var prompt = StandInUi.Box("Prompt", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -510), new Vector2(1080, 70));
        UiBuilder.Label("Text", prompt.Transform, reward ? RewardPrompt : PlainPrompt, 36f, StandInUi.Calm);

        var click = StandInUi.Button("Click", card.Transform, new Vector2(0.5f, 0f), new Vector2(-240, 90), new Vector2(400, 110), ClickText, StandInUi.Good, ClickAdvert);
        var close = StandInUi.Button("Close", card.Transform, new Vector2(0.5f, 0f), new Vector2(240, 90), new Vector2(400, 110), CloseText, StandInUi.Calm, CloseAdvert);
        // Modal: keys, pad and pointer go to the advert until it closes; Esc and pad B close it.
        var panel = root.SceneObject.AddComponent<UiPanel>();
        // With a reward to earn the click is the point; without one Enter must not click the advert by surprise.
        panel.Main = reward ? [click] : [close];
        panel.Back = close;
        return canvas;
    }

    private static void Expect(string method, object?[] args, params Type[] types)
    {
        if (args.Length != types.Length)
        {
            throw new HostCallException($"\"{method}\" takes {types.Length} argument(s), not {args.Length}.");
        }

        for (var k = 0; k < types.Length; k++)
        {
            if (args[k] is null ? types[k].IsValueType : !types[k].IsInstanceOfType(args[k]))
            {
                throw new HostCallException($"\"{method}\" argument {k + 1} must be {types[k].Name}.");
            }
        }
    }
}
