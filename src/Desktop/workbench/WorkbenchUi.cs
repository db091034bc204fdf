/*
 * Rebuilds the inspector's windows each frame from the live scene and turns clicks, drags and
 * typing in them into edits. BeginFrame opens the ImGui frame and Draw fills and renders it, so
 * the two must come as a pair, with the game's own frame between them; Workbench keeps that order.
 * The selection and the reveal flag live in Workbench: a click in the view, the tree or a
 * reference writes them, and the scene tree uses up the reveal. Component members go through
 * WatchedType and WatchedMember, which check an edit before writing it. The log is the exception
 * to the rebuilding: a filtered copy is kept until its source or filter changes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using ImGuiNET;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// The inspector's ImGui panels: scene tree, node, components, runtime and log, and the selected node's
/// highlight in the view. Only made once the inspector opens; every ImGui call of the game is here or in
/// <see cref="ImGuiBackend"/>.
/// </summary>
sealed unsafe class WorkbenchUi : IDisposable
{
    /// <summary>
    /// The level combo yields a position in this array and RefreshLog casts it to LogLevel, so the
    /// enum's values must run 0, 1, 2 and on without gaps.
    /// </summary>
    static readonly string[] LevelNames = Enum.GetNames<LogLevel>();
    static readonly Vector4 WarningColor = new(1f, 0.8f, 0.3f, 1f), ErrorColor = new(1f, 0.45f, 0.4f, 1f);
    /// <summary>
    /// Packed in Dear ImGui's default order, alpha in the top byte and red in the lowest, so the X,
    /// Y and Z axes come out red, green and blue.
    /// </summary>
    static readonly uint Highlight = 0xFF00E5FF, AxisX = 0xFF4040FF, AxisY = 0xFF40FF40, AxisZ = 0xFFFF6040;

    /// <summary>Where labelled items were drawn last, by label; set by a test that drives the panels with scripted input.</summary>
    internal static Dictionary<string, (Vector2 Min, Vector2 Max)>? ItemRects;

    readonly Workbench _workbench;
    readonly ImGuiBackend _backend = new();
    readonly HashSet<SceneNode> _shown = new();
    /// <summary>
    /// The ancestors of the selected node, filled only while a reveal is pending; TreeNode forces
    /// these open.
    /// </summary>
    readonly HashSet<SceneNode> _revealPath = new();
    readonly List<(LogLevel Level, string Text)> _log = new();
    /// <summary>
    /// Positions in _log of the lines that pass the filter, so the list can jump to any visible row
    /// without testing the lines before it.
    /// </summary>
    readonly List<int> _logShown = new();
    readonly string _seedText;
    string _search = "", _logSearch = "", _shownSearch = "";
    /// <summary>
    /// The −1 here and in _logVersion matches no real level or version, so the first RefreshLog
    /// always copies, even from an empty buffer whose version is 0.
    /// </summary>
    int _logLevel, _shownLevel = -1;
    long _logVersion = -1;

    public WorkbenchUi(Workbench inspector)
    {
        _workbench = inspector;
        _seedText = "seed " + inspector.Seed;
    }

    public bool WantsMouse => _backend.WantsMouse;
    public bool WantsKeyboard => _backend.WantsKeyboard;

    Runtime Runtime => _workbench.Runtime;
    /// <summary>
    /// Sizes in this class are written for scale 1 and multiplied by this when they reach ImGui.
    /// </summary>
    float S => _backend.Scale;

    public void BeginFrame(IWindowInput input, float delta) => _backend.NewFrame(input, delta);

    /// <summary>
    /// Picking comes first, so a node picked now is highlighted, revealed in the tree and shown in
    /// the node panel within the same frame. Render closes the ImGui frame and must stay last.
    /// </summary>
    public void Draw(int drawCalls)
    {
        PickInView();
        HighlightSelection();
        SceneWindow();
        NodeWindow();
        RuntimeWindow(drawCalls);
        LogWindow();
        _backend.Render();
    }

    /// <summary>
    /// The SetNext calls apply to the next window begun, so this must come right before its
    /// ImGui.Begin. FirstUseEver leaves a window the user has moved or resized alone; the
    /// background alpha is set again each frame.
    /// </summary>
    static void Place(float x, float y, float w, float h, float scale)
    {
        ImGui.SetNextWindowPos(new Vector2(x, y) * scale, ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(w, h) * scale, ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowBgAlpha(0.86f);
    }

    /// <summary>
    /// Takes the rectangle of the item drawn last, so call it straight after that item. While
    /// ItemRects is null nothing is measured; a label used twice keeps the later rectangle.
    /// </summary>
    static void Note(string label)
    {
        ItemRects?[label] = (ImGui.GetItemRectMin(), ImGui.GetItemRectMax());
    }

    // ---- the view

    void PickInView()
    {
        // WantCaptureMouse is set when the pointer belongs to a panel, so a right-click there does
        // not pick the node behind it.
        if (!ImGui.IsMouseClicked(ImGuiMouseButton.Right) || ImGui.GetIO().WantCaptureMouse) return;
        Vector2 m = ImGui.GetMousePos();
        // ImGui counts y down from the top, the picker up from the bottom: on a screen 720 high, a
        // click at y 100 is passed as 620.
        var picked = NodePicker.Pick(Runtime, new Vec2(m.X, Runtime.ScreenHeight - m.Y));
        // A click that hits nothing keeps the current selection.
        if (picked == null) return;
        _workbench.Selected = picked;
        _workbench.RevealSelection = true;
    }

    /// <summary>The selected node's axes and the bounds of its colliders, drawn over the view.</summary>
    void HighlightSelection()
    {
        if (_workbench.Selected is not { } node || !node.ActiveInHierarchy) return;
        // The background list is drawn behind the ImGui windows, so the highlight never covers a
        // panel.
        var draw = ImGui.GetBackgroundDrawList();
        // An interface node is marked where the screen shows it.
        if (Runtime.Ui.ScreenCenter(node) is { } ui)
        {
            // An interface node gets only this circle: the return below skips the axes and boxes,
            // which go through the 3D camera.
            draw.AddCircle(new Vector2(ui.x, Runtime.ScreenHeight - ui.y), 9f * S, Highlight, 16, 2f * S);
            return;
        }
        if (Runtime.MainCamera is not { } cam) return;
        Vec3 p = node.Position;
        float length = 0.5f;
        Line(draw, cam, p, p + node.Right * length, AxisX, 2f);
        Line(draw, cam, p, p + node.Up * length, AxisY, 2f);
        Line(draw, cam, p, p + node.Forward * length, AxisZ, 2f);
        if (Screen(cam, p, out var centre)) draw.AddCircle(centre, 7f * S, Highlight, 16, 2f * S);
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { Enabled: true } c) continue;
            var (min, max) = c.Bounds;
            for (int e = 0; e < 12; e++)
            {
                // The 12 edges of the box: corner pairs that differ in one axis.
                int a = BoxEdges[e * 2], b = BoxEdges[e * 2 + 1];
                Line(draw, cam, Corner(min, max, a), Corner(min, max, b), Highlight, 1.5f);
            }
        }
    }

    /// <summary>
    /// Read in pairs of corner numbers for Corner: the first four pairs differ in bit 0 (x), the
    /// next four in bit 1 (y), the last four in bit 2 (z).
    /// </summary>
    static readonly int[] BoxEdges = { 0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7 };

    /// <summary>
    /// Each bit of the number chooses min or max for one axis. Corner 5 is binary 101, which gives
    /// max.x, min.y, max.z.
    /// </summary>
    static Vec3 Corner(Vec3 min, Vec3 max, int i) =>
        new((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z);

    void Line(ImDrawListPtr draw, Camera cam, Vec3 a, Vec3 b, uint colour, float thickness)
    {
        // A line with either end behind the camera is left out whole, not clipped, because that
        // end has no usable screen position.
        if (Screen(cam, a, out var sa) && Screen(cam, b, out var sb)) draw.AddLine(sa, sb, colour, thickness * S);
    }

    /// <summary>
    /// True when the point is in front of the camera. The position is filled in either way but
    /// means something only on true; y is flipped to ImGui's downward axis.
    /// </summary>
    bool Screen(Camera cam, Vec3 world, out Vector2 screen)
    {
        Vec3 s = cam.WorldToScreenPoint(world);
        screen = new Vector2(s.x, Runtime.ScreenHeight - s.y);
        return s.z > 0f;
    }

    // ---- scene tree

    void SceneWindow()
    {
        Place(4, 4, 262, 330, S);
        if (ImGui.Begin("Scene"))
        {
            ImGui.SetNextItemWidth(-1f);
            ImGui.InputTextWithHint("##search", "search by name", ref _search, 64);
            Note("search");
            ImGui.TextDisabled("right-click in the view selects");
            var roots = Runtime.Roots;
            // Marked anew each frame, because nodes can be made, destroyed or renamed between
            // frames.
            SceneSearch.Mark(roots, _search, _shown);
            // A node picked in the view is shown even when the search would hide it.
            if (_workbench.RevealSelection && _workbench.Selected is { } picked && !_shown.Contains(picked))
            {
                _search = "";
                SceneSearch.Mark(roots, _search, _shown);
            }
            // Only the ancestors go in: they must be open for the selected node to be drawn, while
            // the node itself may stay folded.
            _revealPath.Clear();
            if (_workbench.RevealSelection)
                for (var n = _workbench.Selected?.Parent; n != null; n = n.Parent) _revealPath.Add(n);
            if (ImGui.BeginChild("tree"))
                for (int i = 0; i < roots.Count; i++) TreeNode(roots[i]);
            // ImGui wants EndChild and End called whatever BeginChild and Begin returned, so they
            // stand outside the ifs.
            ImGui.EndChild();
            // Cleared only when the window's body was drawn, so a pick made while the window is
            // collapsed is still revealed once it is unfolded.
            _workbench.RevealSelection = false;
        }
        ImGui.End();
    }

    void TreeNode(SceneNode node)
    {
        // Skipping the whole subtree loses no match, since SceneSearch also marks the ancestors of
        // a matching node.
        if (!_shown.Contains(node)) return;
        // The id comes from the object, not its name, so siblings with equal names keep separate
        // checkboxes and fold states, and a reordered node keeps its own.
        ImGui.PushID(RuntimeHelpers.GetHashCode(node));
        bool active = node.ActiveSelf;
        if (ImGui.Checkbox("##active", ref active)) node.SetActive(active);
        ImGui.SameLine();
        var flags = ImGuiTreeNodeFlags.OpenOnArrow | ImGuiTreeNodeFlags.SpanAvailWidth;
        if (node.ChildCount == 0) flags |= ImGuiTreeNodeFlags.Leaf;
        bool selected = node == _workbench.Selected;
        if (selected) flags |= ImGuiTreeNodeFlags.Selected;
        // During a search this runs each frame, so matches cannot be folded away; a reveal forces
        // its path open for one frame, after which the user may fold it.
        if (_search.Length > 0 || _revealPath.Contains(node)) ImGui.SetNextItemOpen(true);
        // The checkbox shows the node's own flag and the dimming its effective state, so a ticked
        // node under an inactive parent is still dim.
        bool dim = !node.ActiveInHierarchy;
        if (dim) ImGui.PushStyleColor(ImGuiCol.Text, ImGui.GetStyle().Colors[(int)ImGuiCol.TextDisabled]);
        bool open = ImGui.TreeNodeEx(node.Name, flags);
        if (dim) ImGui.PopStyleColor();
        Note(node.Name);
        // The item calls refer to the tree row just drawn. A click that folded or unfolded the row
        // does not change the selection.
        if (ImGui.IsItemClicked() && !ImGui.IsItemToggledOpen()) _workbench.Selected = node;
        if (selected && _workbench.RevealSelection) ImGui.SetScrollHereY();
        if (open)
        {
            var children = node.Children;
            for (int i = 0; i < children.Count; i++) TreeNode(children[i]);
            ImGui.TreePop();
        }
        ImGui.PopID();
    }

    // ---- node and components

    void NodeWindow()
    {
        Place(272, 56, 264, 560, S);
        if (ImGui.Begin("Node"))
        {
            if (_workbench.Selected is { } node) NodePanel(node);
            else
            {
                ImGui.PushStyleColor(ImGuiCol.Text, ImGui.GetStyle().Colors[(int)ImGuiCol.TextDisabled]);
                ImGui.TextWrapped("select a node in the tree, or right-click it in the view");
                ImGui.PopStyleColor();
            }
        }
        ImGui.End();
    }

    void NodePanel(SceneNode node)
    {
        ImGui.TextUnformatted(node.Name);
        ImGui.TextDisabled("tag");
        ImGui.SameLine();
        ImGui.TextUnformatted(node.Tag);
        ImGui.SameLine();
        ImGui.TextDisabled("layer");
        ImGui.SameLine();
        ImGui.TextUnformatted(node.LayerName);
        ImGui.PushItemWidth(ImGui.GetContentRegionAvail().X * 0.62f);
        // Values are read afresh each frame and written back only when the drag reports a change,
        // so a node moved by the game is not pinned by the panel.
        Vector3 v = ToVector(node.LocalPosition);
        if (ImGui.DragFloat3("position", ref v, 0.01f)) NodeEdits.SetLocalPosition(node, ToVec3(v));
        Note("position");
        v = ToVector(node.LocalEulerAngles);
        if (ImGui.DragFloat3("rotation", ref v, 0.5f)) NodeEdits.SetLocalEulerAngles(node, ToVec3(v));
        Note("rotation");
        v = ToVector(node.LocalScale);
        if (ImGui.DragFloat3("scale", ref v, 0.01f)) NodeEdits.SetLocalScale(node, ToVec3(v));
        Note("scale");
        // World values follow from the local ones and the parents, so they are shown disabled and
        // what the widgets return is ignored.
        ImGui.BeginDisabled();
        v = ToVector(node.Position);
        ImGui.DragFloat3("world position", ref v);
        v = ToVector(node.EulerAngles);
        ImGui.DragFloat3("world rotation", ref v);
        v = ToVector(node.LossyScale);
        ImGui.DragFloat3("world scale", ref v);
        ImGui.EndDisabled();
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Components can have members of the same name; the index keeps their widgets' ids
            // apart.
            ImGui.PushID(i);
            ComponentPanel(comps[i]);
            ImGui.PopID();
        }
        ImGui.PopItemWidth();
    }

    void ComponentPanel(Component component)
    {
        var type = WatchedType.Of(component.GetType());
        bool enabled = component.Enabled;
        if (ImGui.Checkbox("##enabled", ref enabled)) component.Enabled = enabled;
        ImGui.SameLine();
        // The game's behaviours open, the engine's parts (bodies, colliders, renderers) start folded.
        var flags = component is Behaviour ? ImGuiTreeNodeFlags.DefaultOpen : ImGuiTreeNodeFlags.None;
        // Folded, the method ends here, so no property getter of this component runs.
        if (!ImGui.CollapsingHeader(type.Type.Name, flags)) return;
        var members = type.Members;
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            // A reference stays clickable: it selects what it points at.
            bool grey = m.ReadOnly && m.Kind != MemberKind.Reference;
            if (grey) ImGui.BeginDisabled();
            // Member reads a value before it draws the row, so a getter that throws leaves no
            // half-drawn widget, and the other members still show. The catch also lets EndDisabled
            // below be reached, keeping it paired with BeginDisabled.
            try { Member(component, m); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                ImGui.TextDisabled(m.Name);
                Log.Warning($"[inspector] {component}: {m.Name} cannot be read ({ex.GetType().Name}: {ex.Message})");
            }
            if (grey) ImGui.EndDisabled();
            Note(m.Name);
        }
    }

    /// <summary>
    /// The type given to Get must be the one WatchedMember.Create compiled the delegate for, as Get
    /// casts to exactly that. A new MemberKind needs a case here, or it lands in Reference.
    /// </summary>
    void Member(Component c, WatchedMember m)
    {
        switch (m.Kind)
        {
            case MemberKind.Float:
            {
                float v = m.Get<float>(c);
                // The drag speed is 1% of the value per pixel, at least 0.001: 50 moves by 0.5,
                // and 0 can still be dragged away from zero. AlwaysClamp limits typed numbers too,
                // which Set would otherwise refuse.
                if (ImGui.DragFloat(m.Name, ref v, MathF.Max(0.001f, MathF.Abs(v) * 0.01f), m.Min, m.Max, "%.3f", ImGuiSliderFlags.AlwaysClamp)) m.Set(c, v);
                break;
            }
            case MemberKind.Int:
            {
                int v = m.Get<int>(c);
                var (min, max) = m.IntRange;
                if (ImGui.DragInt(m.Name, ref v, 1f, min, max, "%d", ImGuiSliderFlags.AlwaysClamp)) m.Set(c, v);
                break;
            }
            case MemberKind.Bool:
            {
                bool v = m.Get<bool>(c);
                if (ImGui.Checkbox(m.Name, ref v)) m.Set(c, v);
                break;
            }
            case MemberKind.Enum:
            {
                // A value without a name gives −1, which the combo shows as blank; it stays as it
                // is until the user chooses a named one.
                int v = m.GetEnumIndex(c);
                var names = m.EnumNames!;
                if (ImGui.Combo(m.Name, ref v, names, names.Length)) m.SetEnumIndex(c, v);
                break;
            }
            case MemberKind.Color:
            {
                var col = m.Get<Core.Color>(c);
                var v = new Vector4(col.r, col.g, col.b, col.a);
                // No range is applied to a colour: WatchedMember.Set only refuses components that
                // are not finite.
                if (ImGui.ColorEdit4(m.Name, ref v)) m.Set(c, new Core.Color(v.X, v.Y, v.Z, v.W));
                break;
            }
            case MemberKind.Vec2:
            {
                var w = m.Get<Vec2>(c);
                var v = new Vector2(w.x, w.y);
                if (ImGui.DragFloat2(m.Name, ref v, 0.5f, m.Min, m.Max, "%.3f", ImGuiSliderFlags.AlwaysClamp)) m.Set(c, new Vec2(v.X, v.Y));
                break;
            }
            case MemberKind.Vec3:
            {
                var v = ToVector(m.Get<Vec3>(c));
                if (ImGui.DragFloat3(m.Name, ref v, 0.01f, m.Min, m.Max, "%.3f", ImGuiSliderFlags.AlwaysClamp)) m.Set(c, ToVec3(v));
                break;
            }
            case MemberKind.String:
            {
                // A null string is shown as empty and stays null until the user edits it.
                string v = m.Get<string?>(c) ?? "";
                if (ImGui.InputText(m.Name, ref v, 256)) m.Set(c, v);
                break;
            }
            default:
                Reference(m, m.Get<object?>(c));
                break;
        }
    }

    /// <summary>A component or node another one points at: its node's name, a click selects that node.</summary>
    void Reference(WatchedMember m, object? target)
    {
        ImGui.TextDisabled(m.Name);
        ImGui.SameLine();
        var node = target switch { Component r => r.Node, SceneNode n => n, _ => null };
        if (node == null)
        {
            ImGui.TextDisabled("none");
            return;
        }
        // The button's id is the node's name, so two members pointing at the same node would clash
        // without the member's name around it.
        ImGui.PushID(m.Name);
        if (ImGui.SmallButton(node.Name))
        {
            _workbench.Selected = node;
            // The tree was already drawn this frame, so it opens down to the node in the next one.
            _workbench.RevealSelection = true;
        }
        ImGui.PopID();
    }

    static Vector3 ToVector(Vec3 v) => new(v.x, v.y, v.z);
    static Vec3 ToVec3(Vector3 v) => new(v.X, v.Y, v.Z);

    // ---- runtime

    void RuntimeWindow(int drawCalls)
    {
        Place(4, 340, 262, 330, S);
        if (ImGui.Begin("Runtime"))
        {
            var control = _workbench.Control;
            bool paused = control.Paused;
            if (ImGui.Checkbox("pause", ref paused)) control.Paused = paused;
            Note("pause");
            ImGui.SameLine();
            if (ImGui.Button("step"))
            {
                // Pausing as well means a step pressed in a running game lets one more frame run
                // and then holds. Both flags are read by RunControl.Frame.
                control.Paused = true;
                control.StepOneFrame();
            }
            Note("step");
            ImGui.SameLine();
            if (ImGui.Button("reload")) control.Reload();
            Note("reload");
            float scale = Runtime.Time.TimeScale;
            ImGui.SetNextItemWidth(ImGui.GetContentRegionAvail().X * 0.5f);
            if (ImGui.DragFloat("time scale", ref scale, 0.01f, 0f, 4f, "%.3f", ImGuiSliderFlags.AlwaysClamp)) Runtime.Time.TimeScale = scale;
            Note("time scale");
            var tape = _workbench.Tape;
            // Record only leaves a request that TapeControl.BeginFrame takes up, so Stop appears
            // once the recorder is open; if the tape cannot be opened, Record stays.
            if (tape.Recorder == null)
            {
                if (ImGui.Button("Record")) tape.Record();
                Note("Record");
            }
            else
            {
                if (ImGui.Button("Stop")) tape.Stop();
                Note("Stop");
                ImGui.SameLine();
                // Stop clears Recorder but keeps Path, so there is still a text here in the frame
                // the button is pressed.
                ImGui.TextDisabled(tape.Path!);
            }
            ImGui.TextUnformatted(Runtime.SceneName);
            ImGui.SameLine();
            ImGui.TextDisabled(_seedText);

            var graph = _workbench.Graph;
            // Both plots share this upper bound, so their heights can be compared.
            float peak = graph.Peak;
            var size = new Vector2(ImGui.GetContentRegionAvail().X, 46f * S);
            ImGui.PlotLines("##update", ref graph.UpdateMs[0], FrameGraph.Length, graph.Offset, "update (CPU ms)", 0f, peak, size);
            ImGui.PlotLines("##render", ref graph.RenderMs[0], FrameGraph.Length, graph.Offset, "render (CPU ms)", 0f, peak, size);
            // Offset is where the plot starts, at the oldest sample, so the newest is in the slot
            // before it. Adding Length first keeps the index from going negative: Offset 0 gives
            // Length − 1.
            int last = (graph.Offset + FrameGraph.Length - 1) % FrameGraph.Length;
            ImGui.Value("update ms", graph.UpdateMs[last], "%.2f");
            ImGui.SameLine();
            ImGui.Value("render ms", graph.RenderMs[last], "%.2f");

            var counts = SceneCounts.Of(Runtime);
            ImGui.Value("nodes", counts.Nodes);
            ImGui.SameLine(130f * S);
            ImGui.Value("colliders", counts.Colliders);
            ImGui.Value("contacts", counts.Contacts);
            ImGui.SameLine(130f * S);
            ImGui.Value("tweens", counts.Tweens);
            ImGui.Value("particles", counts.Particles);
            ImGui.SameLine(130f * S);
            ImGui.Value("draw calls", drawCalls);
            ImGui.Value("errors", Runtime.ErrorCount);
        }
        ImGui.End();
    }

    // ---- log

    void LogWindow()
    {
        Place(4, 676, 532, 280, S);
        if (ImGui.Begin("Log"))
        {
            ImGui.SetNextItemWidth(90f * S);
            ImGui.Combo("##level", ref _logLevel, LevelNames, LevelNames.Length);
            ImGui.SameLine();
            ImGui.SetNextItemWidth(-1f);
            ImGui.InputTextWithHint("##logsearch", "search the log", ref _logSearch, 64);
            Note("log search");
            // Runs after both filter widgets, so a changed filter shows in the same frame.
            RefreshLog();
            if (ImGui.BeginChild("lines", Vector2.Zero, false, ImGuiWindowFlags.HorizontalScrollbar))
            {
                // Read before the lines are drawn: a view at the bottom follows new lines, one
                // scrolled up stays where it is.
                bool atEnd = ImGui.GetScrollY() >= ImGui.GetScrollMaxY();
                // The clipper submits only the rows in view. It is allocated natively, so Destroy
                // below must release it.
                var clipper = new ImGuiListClipperPtr(ImGuiNative.ImGuiListClipper_ImGuiListClipper());
                clipper.Begin(_logShown.Count);
                while (clipper.Step())
                    for (int i = clipper.DisplayStart; i < clipper.DisplayEnd; i++)
                    {
                        var (level, text) = _log[_logShown[i]];
                        if (level != LogLevel.Info) ImGui.PushStyleColor(ImGuiCol.Text, level == LogLevel.Error ? ErrorColor : WarningColor);
                        ImGui.TextUnformatted(text);
                        if (level != LogLevel.Info) ImGui.PopStyleColor();
                    }
                clipper.End();
                clipper.Destroy();
                // The cursor now stands after the last row, so this scrolls to the end of the
                // list.
                if (atEnd) ImGui.SetScrollHereY(1f);
            }
            ImGui.EndChild();
        }
        ImGui.End();
    }

    /// <summary>Copies and filters the log again only when a line came or the filter changed.</summary>
    void RefreshLog()
    {
        var buffer = _workbench.LogLines;
        if (buffer.Version == _logVersion && _logLevel == _shownLevel && _logSearch == _shownSearch) return;
        // Taken before the copy: a line another thread writes in between costs one more copy next
        // frame, whereas a version read afterwards could count a line the copy lacks.
        _logVersion = buffer.Version;
        _shownLevel = _logLevel;
        _shownSearch = _logSearch;
        buffer.CopyTo(_log);
        // Rebuilt from nothing, since a full buffer drops its oldest lines and the positions of
        // the rest shift.
        _logShown.Clear();
        for (int i = 0; i < _log.Count; i++)
            if (LogBuffer.Shows(_log[i], (LogLevel)_logLevel, _logSearch)) _logShown.Add(i);
    }

    public void Dispose() => _backend.Dispose();
}
