namespace Plunge.Core;

/// <summary>
/// State player: named states of keyframed clips on layers, played or cross-faded by name at a normalised
/// time. Poses are written after the frame's tweens, in the after-frame phase; later layers write over
/// earlier ones, and rigs pose over the result after every after-frame phase. A layer that was never told
/// what to play plays its first state. Every state's clip is bound to its nodes on the first frame, so a state
/// first played late in a run allocates nothing then.
/// </summary>
public sealed class Animator : Behaviour
{
    List<AnimatorLayer> _layers = new() { new AnimatorLayer() };
    Dictionary<AnimationClip, ClipBinding> _bindings = new();

    /// <summary>Playback speed of every layer (0 freezes the pose, cross-fades included).</summary>
    [Range(-100, 100)]
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Count;

    public AnimatorState AddState(string name, AnimationClip clip, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers start at 0");
        if (FindState(name) != null) throw new ArgumentException($"the animator on '{Node?.Name}' already has a state '{name}'", nameof(name));
        while (_layers.Count <= layer) _layers.Add(new AnimatorLayer());
        var state = new AnimatorState(name, clip, layer);
        _layers[layer].States.Add(state);
        if (HasStarted) Binding(clip);
        return state;
    }

    /// <summary>Plays the state from its start, or lets it go on when it already plays.</summary>
    public void Play(string state)
    {
        if (Resolve(state, "Play") is not { } s) return;
        var layer = _layers[s.Layer];
        if (layer.Current == s && layer.Next == null) return;
        layer.Play(s, 0);
    }

    /// <summary>Plays the state at once at <paramref name="normalizedTime"/> (0 its start, 1 its end).</summary>
    public void Play(string state, float normalizedTime)
    {
        if (Resolve(state, "Play") is not { } s) return;
        if (!float.IsFinite(normalizedTime)) { Log.Error($"Animator.Play('{state}'): normalised time must be finite, got {normalizedTime}"); return; }
        _layers[s.Layer].Play(s, normalizedTime * s.Length);
    }

    /// <summary>
    /// Blends from the layer's current state to <paramref name="state"/> over <paramref name="normalizedDuration"/>
    /// of the current state's length; the new state starts at <paramref name="normalizedTime"/> and runs during the blend.
    /// </summary>
    public void CrossFade(string state, float normalizedDuration, float normalizedTime = 0f)
    {
        if (Resolve(state, "CrossFade") is not { } s) return;
        if (!float.IsFinite(normalizedDuration) || !float.IsFinite(normalizedTime))
        {
            Log.Error($"Animator.CrossFade('{state}'): duration and time must be finite, got {normalizedDuration} and {normalizedTime}");
            return;
        }
        var layer = _layers[s.Layer];
        // A fade that is still going is finished at once: the new blend starts from its target.
        if (layer.Next != null) layer.Play(layer.Next, layer.NextTime);
        float seconds = layer.Current == null ? 0f : normalizedDuration * layer.Current.Length;
        if (seconds <= 0f) { layer.Play(s, normalizedTime * s.Length); return; }
        layer.Next = s;
        layer.NextTime = normalizedTime * s.Length;
        layer.FadeDuration = seconds;
        layer.FadeElapsed = 0f;
    }

    /// <summary>The state a layer plays; during a cross-fade the one it fades from.</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        var l = _layers[layer];
        EnsureDefault(l);
        return l.Current == null
            ? new AnimatorStateInfo("", 0f, 0f, false)
            : new AnimatorStateInfo(l.Current.Name, l.Current.Length, (float)(l.Time / l.Current.Length), l.Next != null);
    }

    /// <summary>The length in seconds of the state the layer plays.</summary>
    public float CurrentStateLength(int layer = 0) => GetCurrentState(layer).Length;

    public AnimatorState? FindState(string name)
    {
        foreach (var l in _layers)
            if (l.Find(name) is { } s) return s;
        return null;
    }

    protected internal override void Start()
    {
        base.Start();
        foreach (var layer in _layers)
            foreach (var state in layer.States) Binding(state.Clip);
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime * Speed;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            EnsureDefault(layer);
            layer.Advance(dt);
            if (layer.Current == null) continue;
            Binding(layer.Current.Clip).Apply(layer.Time, 1f);
            if (layer.Next != null) Binding(layer.Next.Clip).Apply(layer.NextTime, layer.FadeElapsed / layer.FadeDuration);
        }
    }

    protected internal override Component CloneShallow()
    {
        var copy = (Animator)base.CloneShallow();
        copy._layers = _layers.ConvertAll(l => l.Copy());
        copy._bindings = new();
        return copy;
    }

    static void EnsureDefault(AnimatorLayer layer)
    {
        if (layer.Current == null && layer.States.Count > 0) layer.Play(layer.States[0], 0);
    }

    AnimatorState? Resolve(string name, string what)
    {
        var s = FindState(name);
        if (s == null) Log.Error($"Animator.{what}: no state '{name}' on '{Node?.Name}'");
        return s;
    }

    ClipBinding Binding(AnimationClip clip)
    {
        if (!_bindings.TryGetValue(clip, out var b)) _bindings[clip] = b = new ClipBinding(clip, Node);
        return b;
    }
}
