using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Editor;

/// <summary>
/// The level editor in a scene: it shows the level being edited (<see cref="EditorSession"/>) through its
/// <see cref="EditorPreview"/>, turns keys, mouse and pad into edits and camera moves, and offers every edit to
/// the buttons of its panels (toolbar, palette, inspector, checks, menu), whose keys are the editor's actions.
/// Hooks: Awake makes the session and the scene's copies; Update reads input (unless a panel in front has the
/// keys) and brings the copies and panels up to date; the camera eases in its own LateUpdate.
/// </summary>
public sealed partial class LevelEditor : Behaviour
{
    /// <summary>The editor's camera; set up in the scene.</summary>
    public EditorCamera? ViewCamera;

    /// <summary>The palette, inspector and checks panels, which a key gives the keys to; set up in the scene.</summary>
    public UiPanel? PalettePanel;

    public UiPanel? InspectorPanel;

    public SceneObject? ProblemsPanel;

    public SceneObject? MenuPanel;

    /// <summary>The panel whose arrows, Enter and Esc are working now, or null while the keys edit the scene.</summary>
    public UiPanel? FocusedPanel => PalettePanel is { Enabled: true } p ? p : InspectorPanel is { Enabled: true } i ? i : null;

    public EditorSession Session => _session ?? throw new InvalidOperationException("The editor has not woken.");

    public EditorPreview Preview => _preview ?? throw new InvalidOperationException("The editor has not woken.");

    /// <summary>Is a grab on: the selection follows the cursor until it is put down.</summary>
    public bool Grabbing { get; private set; }

    private EditorSession? _session;
    private EditorPreview? _preview;
    private int _shownVersion = -1;

    protected override void Awake()
    {
        _session = new EditorSession(LevelParts.TemplateBuilder(TheWorld));
        _preview = new EditorPreview(TheWorld, _session, Transform) { Others = () => AlsoSelected };
        _session.Load(EditorLevel.NewLevel());
        _session.Message = KeyHint.Fill("从模型库选一个模型，移动光标，按 {EditorPlace} 放下", Input.Bindings);
        Refresh();
        ViewCamera?.Snap();
    }

    protected override void OnDestroy() => DropTestFolder();

    protected override void Update()
    {
        if (_session is null)
        {
            return;
        }

        TakeClearing();
        ReadInput();
        Refresh();
        StepPreview();
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings the scene's copies up to date when the session changed.</summary>
    public void Refresh()
    {
        if (_session is null || _session.Version == _shownVersion)
        {
            return;
        }

        _shownVersion = _session.Version;
        _preview!.Sync();
    }

    private bool Fine => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) || FineHeld;

    /// <summary>Set by a pad or a test for the fine step while no Shift is held.</summary>
    public bool FineHeld { get; set; }

    private float Step => Fine ? EditorSession.FineStep : EditorSession.GridStep;

    // ---- what the buttons call ----

    /// <summary>Puts the part in hand at the cursor (on top of a pad or a step under it); with a grab on, puts the grabbed object down.</summary>
    public void Place()
    {
        if (Grabbing)
        {
            Drop();
            return;
        }

        var at = Session.Cursor;
        if (Preview.SupportUnder(at, 0.5f) is { } top)
        {
            at.Y = top;
        }

        PlaceAt(at);
    }

    /// <summary>
    /// Puts the part in hand down. A plate set down on a piece of the level (a floor tile) joins that piece's group
    /// and makes it the group that what is placed next joins: a plate sets off only the blocks of its own group.
    /// </summary>
    public EditorNode? PlaceAt(Vector3 at)
    {
        var plate = Session.Brush is { } brush && Session.OriginalOf(brush)?.GetComponent<ChuFa>() is not null && Session.TargetRoot is null;
        var under = !plate ? null : Session.Level.Roots.LastOrDefault(r => LevelParts.Resolve(Session.Builder, r.Name).Part == LevelPart.Template
            && Preview.BoundsOf(r.Id) is { } box && at.X >= box.Min.X && at.X <= box.Max.X && at.Z >= box.Min.Z && at.Z <= box.Max.Z
            && MathF.Abs(box.Max.Y - at.Y) < 0.6f);
        var placed = Session.Place(at, into: under);
        if (placed is not null && plate)
        {
            Session.Message = under is null
                ? "踏板要放在地砖上，才能和它驱动的移动块成组"
                : $"踏板进了{LevelParts.DisplayName(under.Name)}的组；接着放的模型也进这个组";
        }

        return placed;
    }

    /// <summary>Starts a grab of the selection (it follows the cursor) or puts it down.</summary>
    public void Grab()
    {
        if (Grabbing)
        {
            Drop();
            return;
        }

        if (Session.Selected is not { } node)
        {
            Session.Message = "先选中一个物体";
            return;
        }

        // The cursor goes to what is grabbed, so what follows it stays on the grid it lies on.
        Session.SetCursor(Session.Selection.Waypoint >= 0 ? Session.WaypointWorld(node, Session.Selection.Waypoint)!.Value : node.Position);
        Session.BeginGesture();
        Grabbing = true;
        Session.Message = KeyHint.Fill("搬动中：移动光标，{EditorPlace} 或 {EditorGrab} 放下，Esc 取消", Input.Bindings);
    }

    private void Drop()
    {
        Grabbing = false;
        Session.EndGesture("搬动");
    }

    private void CancelGrab()
    {
        Grabbing = false;
        Session.CancelGesture();
        Session.Message = "取消了搬动";
    }

    /// <summary>Turns the selection (or the part in hand) a quarter, or 15° with Shift.</summary>
    public void Rotate(int direction) => RotateBy(direction * (Fine ? EditorSession.FineTurnStep : EditorSession.TurnStep));

    public void RotateBy(float degrees)
    {
        if (!ForEachSelected("旋转", () => Session.Turn(degrees)))
        {
            Session.Turn(degrees);
        }
    }

    /// <summary>Grows the selection a step (0.1 with Shift), on every axis or on one.</summary>
    public void Grow(int direction, int axis = -1) => Session.Grow(direction * (Fine ? EditorSession.FineScaleStep : EditorSession.ScaleStep), axis);

    /// <summary>Moves the selection a grid step (0.1 with Shift) along a world axis.</summary>
    public void Nudge(Vector3 direction)
    {
        var step = direction * Step;
        if (!ForEachSelected("移动", () => Session.MoveSelection(step)))
        {
            Session.MoveSelection(step);
        }
    }

    public void Duplicate()
    {
        var offset = ViewCamera?.GridRight * 2f ?? new Vector3(2f, 0f, 0f);
        if (!ForEachSelected("复制", () => Session.Duplicate(offset)))
        {
            Session.Duplicate(offset);
        }
    }

    public void Delete()
    {
        if (Grabbing)
        {
            CancelGrab();
        }

        if (!ForEachSelected("删除", () => Session.Delete()))
        {
            Session.Delete();
        }
    }

    public void Undo()
    {
        if (!Grabbing)
        {
            Session.Undo();
        }
    }

    public void Redo()
    {
        if (!Grabbing)
        {
            Session.Redo();
        }
    }

    /// <summary>The next object in the level (the previous with Shift), and the camera goes to it.</summary>
    public void SelectNext() => SelectNext(Fine ? -1 : 1);

    public void SelectNext(int direction)
    {
        if (Grabbing)
        {
            return;
        }

        // With Ctrl the next object joins the selection.
        if (Ctrl)
        {
            SelectAlsoNext();
            return;
        }

        Session.SelectNext(direction);
        if (ViewCamera is not null && Session.Selected is { } node)
        {
            ViewCamera.Target = node.Position;
        }
    }

    /// <summary>Looks at the selection (the whole level when nothing is selected).</summary>
    public void Frame()
    {
        if (ViewCamera is null)
        {
            return;
        }

        Bounds? box = null;
        if (Session.Selected is { } node)
        {
            box = Session.Selection.Waypoint >= 0 ? new Bounds(Session.WaypointWorld(node, Session.Selection.Waypoint)!.Value, Vector3.One) : Preview.BoundsOf(node.Id, withMembers: true);
        }
        else
        {
            // The fixed pieces are left out: the land far below would shrink the level to a speck.
            foreach (var n in Session.Level.All())
            {
                if (LevelParts.FixedName(n.Name) is null && Preview.BoundsOf(n.Id) is { } b)
                {
                    if (box is { } so)
                    {
                        so.Encapsulate(b);
                        box = so;
                    }
                    else
                    {
                        box = b;
                    }
                }
            }
        }

        if (box is { } frame)
        {
            ViewCamera.Frame(frame);
            // The cursor goes to the middle of what is framed and keeps its height, the layer being built on.
            Session.SetCursor(EditorSession.Snap(new Vector3(frame.Center.X, Session.Cursor.Y, frame.Center.Z), EditorSession.FineStep));
            ViewCamera.Target = frame.Center;
        }
    }

    public void SetBrush(string? part)
    {
        if (Grabbing)
        {
            Drop();
        }

        Session.SetBrush(part);
        if (part is not null)
        {
            Session.ClearSelection();
        }
    }

    public void ToggleActive()
    {
        if (Session.Selected is { } node)
        {
            Session.SetActive(!node.Active);
        }
    }

    /// <summary>The tags the game's behaviours look for, in the order the tag button goes through them.</summary>
    public static IReadOnlyList<string> Tags { get; } =
    [
        SceneObject.Untagged, "BuBeiDang", KaiGuanKongZhiID.Tag_KaiGuanKongZhi, ChuanSongClass.Tag_ChuanSong,
        ZhuJiao.Tag_ShangBan, ZhuJiao.Tag_QiDian, PlayTemplate.PlayerTag, ChuFa.TagYiDongKuai, "YiDongMoKuai",
    ];

    public void CycleTag()
    {
        if (Session.Selected is not { } node)
        {
            return;
        }

        var at = Tags.ToList().IndexOf(node.Tag);
        Session.SetTag(Tags[(at + 1) % Tags.Count]);
    }

    // ---- behaviour state, as the inspector changes it ----

    public void SwitchChannel(int step) => Session.EditState<KaiGuanShiJian>("开关频道", s => s.kaiGuanID = Math.Max(0, s.kaiGuanID + step));

    public void ToggleHandle() => Session.EditState<KaiGuanShiJian>("开关把手", s => s.KaiGuan_Bing_Active = !s.KaiGuan_Bing_Active);

    public void BridgeChannel(int step) => Session.EditState<KaiGuanKongZhiID>("桥的频道", s => s.kaiGuanID = Math.Max(0, s.kaiGuanID + step));

    public void ToggleBridgeMode() => Session.EditState<KaiGuanKongZhiID>("桥的方式", s => s.shiJian = s.shiJian == 0 ? 1 : 0);

    /// <summary>The colours a teleporter pair may take, as the swatches show them.</summary>
    public static IReadOnlyList<Color> PairColours { get; } =
    [
        Color.ParseHex("33D9FF"), Color.ParseHex("FF9800"), Color.ParseHex("FFEB3B"),
        Color.ParseHex("F44336"), Color.ParseHex("4CAF50"), Color.ParseHex("AB47BC"),
    ];

    public void TeleporterColour(int swatch) =>
        Session.EditState<ChuanSongClass>("传送门颜色", s => s.color = PairColours[Math.Clamp(swatch, 0, PairColours.Count - 1)]);

    public void TeleporterPair(int step) => Session.EditState<ChuanSongClass>("传送门配对", s => s.id = Math.Max(0, s.id + step));

    public void SwingRate(float value) =>
        Session.Change("摆动速度", () => EditMover(s => s.SuDu = Math.Clamp(Round(value), -LevelLimits.MaxRate, LevelLimits.MaxRate)), "SuDu:" + Session.Selection.Node);

    public void SwingSize(float value) =>
        Session.Change("摆动幅度", () => EditMover(s => s.JuLi = Math.Clamp(Round(value), -LevelLimits.MaxCoordinate, LevelLimits.MaxCoordinate)), "JuLi:" + Session.Selection.Node);

    public void WaypointSpeed(float value)
    {
        if (Session.Selected is { } node && Session.Selection.Waypoint >= 0)
        {
            var k = Session.Selection.Waypoint;
            Session.Change("缓动速度", () => EditMover(s =>
            {
                if (k < s.yiDongBianLiangs.Length)
                {
                    s.yiDongBianLiangs[k] = new YiDongBianLiang(Math.Clamp(Round(value), 0.1f, 20f), s.yiDongBianLiangs[k].zongDianZuoBiao);
                }
            }), $"LuDian{k}:{node.Id}");
        }
    }

    private static float Round(float value) => float.IsFinite(value) ? MathF.Round(value * 10f) / 10f : 0f;

    // The edit inside a Change of the session (for the sliders' merged steps).
    private void EditMover(Action<WuTiYIDongXiaoGuo> change)
    {
        if (Session.Selected is { } node && EditorStates.IndexOf<WuTiYIDongXiaoGuo>(node) is var i and >= 0)
        {
            node.Records[i] = EditorStates.Edit(node.Records[i], change);
        }
    }

    public void CycleSwingAxis() => Session.EditState<WuTiYIDongXiaoGuo>("摆动方向", s => s.DouDongFangXiang_int = s.DouDongFangXiang_int is >= 0 and < 3 ? s.DouDongFangXiang_int + 1 : 0);

    public void ToggleSelfStart() => Session.EditState<WuTiYIDongXiaoGuo>("自己启动", s => s.YiDongShiJian_bool = !s.YiDongShiJian_bool);

    public void ToggleMayMove() => Session.EditState<WuTiYIDongXiaoGuo>("可以移动", s => s.ZhanTing_bool = !s.ZhanTing_bool);

    /// <summary>The size of a block's cube on one axis, a step up or down; all zero keeps the model's own size.</summary>
    public void CubeSize(int axis, int direction)
    {
        var step = (Fine ? 0.1f : 0.5f) * direction;
        Session.EditState<WuTiYIDongXiaoGuo>("方块大小", s =>
        {
            var size = s.Cube_DaXiao == Vector3.Zero ? Vector3.One : s.Cube_DaXiao;
            size = axis switch
            {
                0 => size with { X = size.X + step },
                1 => size with { Y = size.Y + step },
                _ => size with { Z = size.Z + step },
            };
            size = Vector3.Clamp(size, new Vector3(0.1f), new Vector3(50f));
            s.Cube_DaXiao = size == Vector3.One ? Vector3.Zero : size;
        });
    }

    public void StepWaypoint(int direction) => Session.StepWaypoint(direction);

    public void AddWaypoint() => Session.AddWaypoint();

    public void RemoveWaypoint()
    {
        if (Session.Selection.Waypoint >= 0)
        {
            Session.Delete();
        }
        else
        {
            Session.Message = "先选一个路点";
        }
    }

    /// <summary>Gives the selection's behaviour the state a fresh part of its model has (for a state that does not read).</summary>
    public void ResetState()
    {
        if (!(Session.ResetState<KaiGuanShiJian>() || Session.ResetState<KaiGuanKongZhiID>()
            || Session.ResetState<ChuanSongClass>() || Session.ResetState<WuTiYIDongXiaoGuo>()))
        {
            Session.Message = "没有可以重置的设置";
        }
    }

    // ---- panels ----

    /// <summary>Gives the keys to the palette (arrows choose, Enter takes, Esc goes back to the scene).</summary>
    public void FocusPalette() => Focus(PalettePanel);

    public void FocusInspector() => Focus(InspectorPanel);

    private void Focus(UiPanel? panel)
    {
        if (Grabbing)
        {
            Drop();
        }

        foreach (var other in new[] { PalettePanel, InspectorPanel })
        {
            if (other is not null)
            {
                other.Enabled = other == panel && !panel.Enabled;
            }
        }
    }

    /// <summary>The keys go back to the scene.</summary>
    public void Unfocus() => Focus(null);

    public void ToggleProblems()
    {
        if (ProblemsPanel is not null)
        {
            ProblemsPanel.SetActive(!ProblemsPanel.ActiveSelf);
        }
    }

    public void OpenMenu()
    {
        if (Grabbing)
        {
            Drop();
        }

        Unfocus();
        MenuPanel?.SetActive(true);
    }

    /// <summary>A message of the checks was chosen: its object is selected and shown; a missing piece goes into hand.</summary>
    public void ProblemChosen(LevelProblem problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        if (problem.Entry >= 0 && Session.Level.AtEntry(problem.Entry) is { } node)
        {
            Session.SetBrush(null);
            Session.Select(node.Id);
            Frame();
        }
        else if (problem.Part is { } fixedName && LevelParts.FixedName(fixedName) is not null)
        {
            // A fixed piece left where the template has it: into the level and selected, to be moved away.
            Session.SetBrush(null);
            TakeFixedPiece(fixedName);
            Frame();
        }
        else if (problem.Part is { } part)
        {
            SetBrush(part);
        }
    }
}
