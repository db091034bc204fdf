/*
 * Turns requests such as Move, Fade or Float into pooled TweenState records and writes their
 * interpolated values once per Update. Create takes a record and appends it to _running, the
 * calling method fills in the end value, and the Tween handle it returns edits that same record.
 * Update adds time to each live record, then Advance waits out the delay, has Begin read the start
 * values and Apply write the current ones. Completion, a kill, an error or a destroyed owner only
 * sets Finished; the sweep that ends Update resets such records and returns them to the pool.
 */
namespace Plunge.Core;

/// <summary>
/// Runs the tweens of the scene, once a frame after the per-frame phase. Tweens are pooled and the frame's
/// work allocates nothing. A tween whose node, target or callback owner has been destroyed is dropped
/// silently, also during its delay.
/// </summary>
public sealed class TweenManager
{
    /// <summary>
    /// Slack in seconds for summed frame times: sixty steps of 1/60 may add up to a hair under 1,
    /// and a one-second tween still ends on that frame instead of one later.
    /// </summary>
    const double Epsilon = 1e-5;
    // Made up front, more than a level runs at once, so a busier moment than any before allocates nothing.
    const int Reserved = 64;

    readonly Runtime _runtime;
    /// <summary>
    /// Kept in creation order, so when two tweens write the same property in one frame, the one
    /// created later has the last word.
    /// </summary>
    readonly List<TweenState> _running = new(Reserved);
    readonly Stack<TweenState> _pool = new(Reserved);

    internal TweenManager(Runtime runtime)
    {
        _runtime = runtime;
        // Create does not set TimeScale or Ease, so a record must already hold these defaults when
        // it is popped.
        for (int i = 0; i < Reserved; i++) _pool.Push(new TweenState { TimeScale = 1f, Ease = Easing.Default });
    }

    /// <summary>Tweens waiting or running.</summary>
    public int Count
    {
        get
        {
            // Finished tweens stay in the list until the next sweep, so the list's own count could
            // be too high.
            int n = 0;
            for (int i = 0; i < _running.Count; i++)
                if (!_running[i].Finished) n++;
            return n;
        }
    }

    // ---- creation

    /// <summary>A float read through <paramref name="getter"/> when the tween begins and written through <paramref name="setter"/>.</summary>
    public Tween Float(Func<float> getter, Action<float> setter, float to, float duration)
    {
        if (getter == null || setter == null) return Refuse("a float tween needs a getter and a setter");
        // No Target is set here, so KillAll can find a float tween only once SetTarget has named
        // one.
        var s = Create(TweenState.Kind.Float, null, duration);
        if (s == null) return default;
        s.Getter = getter;
        s.Setter = setter;
        s.ToF = to;
        return new Tween(s);
    }

    /// <summary>World position.</summary>
    public Tween Move(SceneNode node, Vec3 to, float duration) => NodeTween(TweenState.Kind.Position, node, to, duration);

    public Tween MoveLocal(SceneNode node, Vec3 to, float duration) => NodeTween(TweenState.Kind.LocalPosition, node, to, duration);

    /// <summary>World height only; x and z stay free for others to change.</summary>
    public Tween MoveY(SceneNode node, float y, float duration)
    {
        var s = CreateFor(TweenState.Kind.PositionY, node, duration);
        if (s == null) return default;
        s.ToF = y;
        return new Tween(s);
    }

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public Tween Rotate(SceneNode node, Vec3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Full
            ? NodeTween(TweenState.Kind.EulerAngles, node, euler, duration)
            : RotationTween(TweenState.Kind.Rotation, node, Quat.Euler(euler), duration);

    /// <summary>Local rotation to Euler angles in degrees; <see cref="RotateMode.Full"/> tweens the local Euler angles.</summary>
    public Tween RotateLocal(SceneNode node, Vec3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Full
            ? NodeTween(TweenState.Kind.LocalEulerAngles, node, euler, duration)
            : RotationTween(TweenState.Kind.LocalRotation, node, Quat.Euler(euler), duration);

    /// <summary>Local scale.</summary>
    public Tween Scale(SceneNode node, Vec3 to, float duration) => NodeTween(TweenState.Kind.Scale, node, to, duration);

    /// <summary>Turns the node's forward axis towards a world point (aimed from where the node is when the tween begins).</summary>
    public Tween LookAt(SceneNode node, Vec3 point, float duration) => LookAt(node, point, Vec3.up, duration);

    /// <summary>
    /// Only the point and the up axis are stored now; Begin turns them into the end rotation ToQ.
    /// </summary>
    public Tween LookAt(SceneNode node, Vec3 point, Vec3 up, float duration)
    {
        var s = CreateFor(TweenState.Kind.LookAt, node, duration);
        if (s == null) return default;
        s.ToV = point;
        s.Up = up;
        return new Tween(s);
    }

    /// <summary>The alpha of an alpha group; the group is the target.</summary>
    public Tween Fade(AlphaGroup group, float to, float duration)
    {
        if (group == null) return Refuse("a fade needs an alpha group");
        var s = Create(TweenState.Kind.Alpha, null, duration);
        if (s == null) return default;
        s.Group = group;
        s.Target = group;
        s.ToF = to;
        return new Tween(s);
    }

    // ---- killing

    /// <summary>Stops every tween whose target is <paramref name="target"/>, without completing them.</summary>
    public int KillAll(object target)
    {
        if (target == null) { Log.Error("tween: KillAll needs a target"); return 0; }
        int n = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            // Marking without removing keeps the list's indices stable, so a tween callback may
            // call this while Update is looping. Targets match by reference, not by Equals.
            if (!s.Finished && ReferenceEquals(s.Target, target)) { s.Finished = true; n++; }
        }
        return n;
    }

    // ---- the frame

    internal void Update()
    {
        var time = _runtime.Time;
        int count = _running.Count; // tweens started by callbacks wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.Finished) continue;
            // Checked before Advance, so a destroyed node or group is neither read nor written.
            if (IsDead(s)) { s.Finished = true; continue; }
            // A tween created earlier in this frame carries the current clock value and gets no
            // time yet; without a delay it starts from its exact start value. One started by a
            // callback during this loop is first visited next frame, when the clock has moved on,
            // and then receives that frame's full delta.
            bool fresh = s.Unscaled ? s.CreatedAtUnscaled == time.UnscaledTimeSinceStart : s.CreatedAt == time.TimeSinceStart;
            if (!fresh) s.Elapsed += (s.Unscaled ? time.UnscaledDeltaTime : time.ScaledFrameDelta) * s.TimeScale;
            try { Advance(s); }
            catch (Exception ex)
            {
                // A throwing getter, setter or callback ends only its own tween; the loop goes on
                // with the rest.
                s.Finished = true;
                _runtime.ReportError($"tween of {Describe(s)}", ex);
            }
        }
        // Closes the gaps in place and keeps the order: A, finished B, C becomes A, C with kept =
        // 2, and the leftover tail slot is cut off. It covers the whole list, including tweens
        // added by callbacks. Recycling waits until the loop above is over, so a callback that
        // starts a tween cannot be handed a record the loop has still to visit.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.Finished) { s.Reset(); _pool.Push(s); }
            else _running[kept++] = s;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>
    /// Drops every tween where it stands: no end values are written and no completion callbacks
    /// run.
    /// </summary>
    internal void Clear()
    {
        foreach (var s in _running) { s.Reset(); _pool.Push(s); }
        _running.Clear();
    }

    /// <summary>
    /// Moves one tween to its current Elapsed. Values are computed from the total time rather than
    /// added up per frame, so a long frame lands where several short ones would.
    /// </summary>
    static void Advance(TweenState s)
    {
        if (!s.Begun)
        {
            if (s.Elapsed < s.Delay - Epsilon) return;
            s.Begun = true;
            Begin(s);
        }
        // Time past the delay counts towards the motion: with a delay of 0.5 and 0.52 elapsed, the
        // tween is already 0.02 seconds in.
        double run = s.Elapsed - s.Delay;
        if (s.Yoyo)
        {
            // A zero duration would divide by zero below, so such a yoyo just holds its end value.
            if (s.Duration <= 0f) { Apply(s, 1f, false); return; }
            double legs = Math.Floor(run / s.Duration);
            float t = (float)((run - legs * s.Duration) / s.Duration);
            // Odd legs run backwards. With a duration of 2 and run at 2.5, legs is 1 and t is
            // 0.25, mirrored to 0.75. Mirroring before the easing makes the way back follow the
            // same curve. If Epsilon let run start slightly below zero, legs is -1, also odd, and
            // t mirrors to about 0.
            if (((long)legs & 1) == 1) t = 1f - t;
            Apply(s, Easing.Evaluate(s.Ease, t), false);
            return;
        }
        if (run < s.Duration - Epsilon)
        {
            Apply(s, Easing.Evaluate(s.Ease, (float)(run / s.Duration)), false);
            return;
        }
        Apply(s, 1f, true);
        // Set before the callback, so inside it the tween's own handle is already inactive and
        // KillAll passes it over. A zero duration without delay gets here on its first Update.
        s.Finished = true;
        s.OnComplete?.Invoke();
    }

    /// <summary>Reads the start values: when the tween begins, after its delay.</summary>
    static void Begin(TweenState s)
    {
        var node = s.Node;
        switch (s.What)
        {
            case TweenState.Kind.Float: s.FromF = s.Getter!(); break;
            case TweenState.Kind.Alpha: s.FromF = s.Group!.Alpha; break;
            case TweenState.Kind.Position: s.FromV = node!.Position; break;
            case TweenState.Kind.LocalPosition: s.FromV = node!.LocalPosition; break;
            case TweenState.Kind.PositionY: s.FromF = node!.Position.y; break;
            case TweenState.Kind.Rotation: s.FromQ = node!.Rotation; break;
            case TweenState.Kind.LocalRotation: s.FromQ = node!.LocalRotation; break;
            case TweenState.Kind.EulerAngles: s.FromV = node!.EulerAngles; break;
            case TweenState.Kind.LocalEulerAngles: s.FromV = node!.LocalEulerAngles; break;
            case TweenState.Kind.Scale: s.FromV = node!.LocalScale; break;
            case TweenState.Kind.LookAt:
                s.FromQ = node!.Rotation;
                Vec3 d = s.ToV - node.Position;
                // When the node is within about a millionth of a unit of the point there is no
                // direction to aim along, so the end equals the start and the node does not turn.
                s.ToQ = d.LengthSquared > 1e-12f ? Quat.LookRotation(d, s.Up) : s.FromQ;
                break;
        }
    }

    /// <summary>Writes the value at eased fraction <paramref name="e"/>; the end writes the exact end value.</summary>
    static void Apply(TweenState s, float e, bool end)
    {
        var node = s.Node;
        switch (s.What)
        {
            // The unclamped lerps let an easing such as OutBack, whose fraction rises above 1,
            // carry the value past its end and back.
            case TweenState.Kind.Float: s.Setter!(end ? s.ToF : Mathx.LerpUnclamped(s.FromF, s.ToF, e)); break;
            case TweenState.Kind.Alpha: s.Group!.Alpha = end ? s.ToF : Mathx.LerpUnclamped(s.FromF, s.ToF, e); break;
            case TweenState.Kind.Position: node!.Position = end ? s.ToV : Vec3.LerpUnclamped(s.FromV, s.ToV, e); break;
            case TweenState.Kind.LocalPosition: node!.LocalPosition = end ? s.ToV : Vec3.LerpUnclamped(s.FromV, s.ToV, e); break;
            case TweenState.Kind.PositionY:
                // The position is read anew each frame and only y replaced, so x and z keep
                // whatever others wrote since the last one.
                Vec3 p = node!.Position;
                p.y = end ? s.ToF : Mathx.LerpUnclamped(s.FromF, s.ToF, e);
                node.Position = p;
                break;
            case TweenState.Kind.Rotation:
            case TweenState.Kind.LookAt: node!.Rotation = end ? s.ToQ : Quat.SlerpUnclamped(s.FromQ, s.ToQ, e); break;
            case TweenState.Kind.LocalRotation: node!.LocalRotation = end ? s.ToQ : Quat.SlerpUnclamped(s.FromQ, s.ToQ, e); break;
            case TweenState.Kind.EulerAngles: node!.EulerAngles = end ? s.ToV : Vec3.LerpUnclamped(s.FromV, s.ToV, e); break;
            case TweenState.Kind.LocalEulerAngles: node!.LocalEulerAngles = end ? s.ToV : Vec3.LerpUnclamped(s.FromV, s.ToV, e); break;
            case TweenState.Kind.Scale: node!.LocalScale = end ? s.ToV : Vec3.LerpUnclamped(s.FromV, s.ToV, e); break;
        }
    }

    /// <summary>
    /// A callback's owner is its delegate's Target, so it is recognised only when the delegate is
    /// bound directly to a node or component. Static methods have a null Target and count as alive.
    /// </summary>
    static bool IsDead(TweenState s) =>
        s.Node is { IsDestroyed: true } || s.Group is { IsDestroyed: true } || Dead(s.Target) || Dead(s.Setter?.Target) || Dead(s.OnComplete?.Target);

    /// <summary>
    /// Null and objects of other types count as alive, so a plain object given to SetTarget does
    /// not end its tween.
    /// </summary>
    static bool Dead(object? o) => o is SceneNode { IsDestroyed: true } || o is Component { IsDestroyed: true };

    static string Describe(TweenState s) => s.Node != null ? $"'{s.Node.Name}'" : s.Target?.ToString() ?? s.Setter?.Target?.ToString() ?? "a float";

    // ---- construction helpers

    Tween NodeTween(TweenState.Kind kind, SceneNode node, Vec3 to, float duration)
    {
        var s = CreateFor(kind, node, duration);
        if (s == null) return default;
        s.ToV = to;
        return new Tween(s);
    }

    Tween RotationTween(TweenState.Kind kind, SceneNode node, Quat to, float duration)
    {
        var s = CreateFor(kind, node, duration);
        if (s == null) return default;
        s.ToQ = to;
        return new Tween(s);
    }

    /// <summary>
    /// Makes the node the default target for KillAll. It returns null after a refusal, which
    /// callers must turn into the default handle.
    /// </summary>
    TweenState? CreateFor(TweenState.Kind kind, SceneNode node, float duration)
    {
        if (node == null) { Refuse("a node tween needs a node"); return null; }
        var s = Create(kind, node, duration);
        s?.Target = node;
        return s;
    }

    TweenState? Create(TweenState.Kind kind, SceneNode? node, float duration)
    {
        // Written as a negated comparison so that NaN, for which every comparison is false, is
        // refused too.
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            Refuse($"duration must be a finite number ≥ 0, got {duration}");
            return null;
        }
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState { TimeScale = 1f, Ease = Easing.Default };
        s.What = kind;
        s.Node = node;
        s.Duration = duration;
        s.CreatedAt = _runtime.Time.TimeSinceStart;
        s.CreatedAtUnscaled = _runtime.Time.UnscaledTimeSinceStart;
        // The record joins the list before its end value is set, so callers must fill it in before
        // returning; Update cannot visit it sooner, even when a callback creates it.
        _running.Add(s);
        return s;
    }

    /// <summary>
    /// Logs rather than throws; the default handle it returns ignores chained settings, so callers
    /// need no check.
    /// </summary>
    static Tween Refuse(string why)
    {
        Log.Error($"tween refused: {why}");
        return default;
    }
}
