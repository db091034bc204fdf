namespace Plunge.Core;

/// <summary>
/// Owns the loaded scene, the clock and the phase order. <see cref="Frame"/> is the whole frame, in order.
/// </summary>
public sealed class Runtime : IDisposable
{
    enum Phase { Update, LateUpdate, FixedUpdate }

    const int MaxFixedStepsPerFrame = 8;

    // A node waiting for its delayed destruction. The runtime's own struct, not a tuple: the list's code is
    // then compiled ahead of time with the runtime instead of by the JIT at the first load.
    readonly record struct PendingDestroy(SceneNode Node, int Incarnation, double Due);

    readonly List<SceneNode> _roots = new();
    readonly List<Behaviour> _behaviours = new();
    readonly List<Behaviour> _awakeQueue = new();
    // The small registries and queues have room from the start, so an effect spawned or destroyed late in a
    // run, in a scene that had few, allocates nothing.
    const int Room = 64;
    readonly List<PendingDestroy> _destroyQueue = new(Room);
    readonly List<Component> _componentDestroyQueue = new(Room);
    readonly List<Behaviour> _scratch = new();
    string? _pendingScene;
    bool _loading;

    // Per thread: a runtime's frames run on the thread that made it, so several games (tests) share a process.
    [ThreadStatic] static Runtime? _current;

    // Each service type is given a slot the first time any runtime asks for it; a lookup is then an array read.
    static int _serviceTypes;
    static class ServiceSlot<T> { public static readonly int Index = Interlocked.Increment(ref _serviceTypes) - 1; }
    object?[] _services = new object?[16];

    /// <summary>The runtime whose frame runs now on this thread, or the last one made on it; static game services use it.</summary>
    public static Runtime? Current { get => _current; private set => _current = value; }

    /// <summary>
    /// This runtime's one <typeparamref name="T"/>, made when first asked for: the state behind a static
    /// service, kept per game rather than per process. Lasts across scene loads. Allocates only the first time.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _services.Length) Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        return (T)(_services[slot] ??= new T());
    }

    public Runtime(SceneCatalog catalog, int seed = 0, string? dataDir = null)
    {
        TypeCheckCache.Fill();
        Scenes = catalog;
        DataDir = dataDir ?? DefaultDataDir;
        Time = new Clock();
        Random = new GameRandom(seed);
        Debug = new DebugDraw(Time);
        Delayed = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Input = new TouchInput(this);
        Tweens = new TweenManager(this);
        Haptics = new Haptics(Time);
        Shake = new ScreenShake(Time);
        Audio = new Audio(Time);
        foreach (var source in catalog.ResourceSources) source.Register(Resources);
        Graphics = new Graphics();
        Ui = new UiSystem(this);
        DrawList = new DrawList(Graphics, Ui);
        Current = this;
    }

    /// <summary>
    /// Where the player's data lives: ~/.local/share/Plunge unless --data-dir says otherwise. Asked without the
    /// check that the folder exists, which answers "" for a first run and would put the data in ./Plunge.
    /// </summary>
    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Plunge");

    public SceneCatalog Scenes { get; }
    public string DataDir { get; }

    /// <summary>A scripted player drives the level (--autoplay); scenes add their driver when set.</summary>
    public bool Autoplay { get; set; }

    /// <summary>
    /// The game's pause: input, the interface's layout and drawing go on, game time does not (no fixed steps,
    /// behaviours' phases, tweens, delayed calls or rigs, and the clock stands still). A scene load ends it.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// The inspector's hold, stiller than <see cref="Paused"/>: a frame only lays the interface out and draws the
    /// scene as it stands, so edits show; no input is read (a tape records nothing) and no time passes.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>Extra fields of the run's summary line, in the order they were first set (score, result …).</summary>
    public RunSummary Summary { get; } = new();
    public Clock Time { get; }
    public GameRandom Random { get; }
    public DebugDraw Debug { get; }
    public DelayedCalls Delayed { get; }
    public PhysicsWorld Physics { get; }
    public TouchInput Input { get; }
    public TweenManager Tweens { get; }
    public Haptics Haptics { get; }
    public ScreenShake Shake { get; }
    public Audio Audio { get; }

    readonly List<Camera> _cameras = new(Room);
    readonly List<Rig> _rigs = new(Room);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera => Camera.PickMain(_cameras);

    KeyValueStore? _store;

    /// <summary>The player's persistent values: store.db in <see cref="DataDir"/>, opened on first use.</summary>
    public KeyValueStore Store => _store ??= KeyValueStore.Open(Path.Combine(DataDir, StoreFileName));

    public const string StoreFileName = "store.db";

    /// <summary>Assets by path, filled from the catalog's content assemblies.</summary>
    public ResourceStore Resources { get; } = new();
    public Graphics Graphics { get; }
    public UiSystem Ui { get; }

    /// <summary>What the window draws, assembled at the render step of a frame that renders.</summary>
    public DrawList DrawList { get; }

    readonly List<MeshRenderer> _meshRenderers = new();
    readonly List<Light> _lights = new(Room);
    readonly List<ContactShadow> _contactShadows = new(Room);
    readonly List<ParticleEffect> _particleEffects = new(Room);
    readonly List<LineRenderer> _lineRenderers = new(Room);
    readonly List<ImageEffect> _imageEffects = new(Room);
    readonly List<PostProcessStack> _postStacks = new(Room);

    /// <summary>Screen size in pixels (the window's, or the portrait reference size headless).</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    public string SceneName { get; private set; } = "";
    /// <summary>The first scene this runtime loaded: the one the run was asked for.</summary>
    public string StartScene { get; private set; } = "";
    public IReadOnlyList<SceneNode> Roots => _roots;

    /// <summary>Particle effects that have drawn their own random stream; counted per runtime, so each run throws the same particles.</summary>
    internal int EffectStreams;

    /// <summary>Scenes loaded since the runtime started, reloads and restarts included.</summary>
    public int Loads { get; private set; }

    /// <summary>Exceptions caught from phases and callbacks since the runtime started.</summary>
    public int ErrorCount { get; private set; }

    // ---- scenes

    /// <summary>Switches scene: at once between frames, at the end of the frame during one.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new KeyNotFoundException($"no scene named '{name}'");
        if (_inFrame) _pendingScene = name;
        else LoadNow(name);
    }

    public void ReloadScene() => LoadScene(SceneName);

    /// <summary>
    /// Loads the current scene as a new runtime seeded with <paramref name="seed"/> would: time, frame count and
    /// random draws start again, so a tape begun here replays in a fresh runtime. Between frames only.
    /// </summary>
    public void Restart(int seed)
    {
        if (_inFrame) throw new InvalidOperationException("a restart runs between frames");
        Time.Restart();
        Random.Reseed(seed);
        EffectStreams = 0;
        Haptics.Stop();
        Shake.Stop();
        Audio.StopDuck();
        LoadNow(SceneName);
    }

    void LoadNow(string name)
    {
        Current = this;
        Clear();
        Loads++;
        SceneName = name;
        if (StartScene.Length == 0) StartScene = name;
        Paused = false;
        _loading = true;
        Audio.BeginSceneLoad();
        try { Scenes.Get(name).Build(this); }
        catch (Exception ex) { ReportError($"building scene '{name}'", ex); }
        finally { _loading = false; }
        // Every creation phase of the scene runs before any first frame.
        _scratch.Clear();
        _scratch.AddRange(_awakeQueue);
        _awakeQueue.Clear();
        foreach (var b in _scratch)
            if (!b.IsDestroyed && b.Node.ActiveInHierarchy) Awake(b);
        // Room for what a level spawns in play beyond what it loaded: its first effects allocate nothing.
        _roots.EnsureCapacity(_roots.Count + Room);
        _behaviours.EnsureCapacity(_behaviours.Count + Room);
        Audio.EndSceneLoad();
        // The first frame's presses find the new interface.
        Ui.Reserve();
        Ui.Layout();
    }

    /// <summary>Destroys every node at once (destruction phases run) and forgets pending work.</summary>
    void Clear()
    {
        _pendingScene = null;
        while (_roots.Count > 0) DestroyNow(_roots[^1]);
        foreach (var (node, incarnation, _) in _destroyQueue)
            if (!node.IsDestroyed && node.Incarnation == incarnation) DestroyNow(node);
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        CompactBehaviours();
        _awakeQueue.Clear();
        Tweens.Clear();
        Delayed.Clear();
        Debug.Clear();
        Input.Clear();
        Graphics.BeginFrame();
        DrawList.Clear();
        Ui.Clear();
    }

    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        var node = new SceneNode(name);
        if (parent != null) node.SetParent(parent, worldPositionStays: false);
        else AddRoot(node);
        return node;
    }

    /// <summary>Puts a detached node tree into the scene as a root.</summary>
    public void AddRoot(SceneNode node)
    {
        if (node.Parent != null) node.SetParent(null);
        if (node.Runtime == this) return;
        if (node.Runtime != null) throw new InvalidOperationException("a node cannot move between runtimes");
        _roots.Add(node);
        Attach(node);
    }

    public SceneNode? FindWithTag(string tag)
    {
        foreach (var r in _roots)
            if (FindTag(r, tag) is { } n) return n;
        return null;
    }

    static SceneNode? FindTag(SceneNode n, string tag)
    {
        if (n.Tag == tag && n.ActiveInHierarchy) return n;
        foreach (var c in n.Children)
            if (FindTag(c, tag) is { } f) return f;
        return null;
    }

    /// <summary>The first node of that name anywhere in the scene, depth first.</summary>
    public SceneNode? Find(string name)
    {
        foreach (var r in _roots)
            if (r.FindInDescendants(name) is { } n) return n;
        return null;
    }

    // ---- the frame

    bool _inFrame;

    /// <summary>One frame of <paramref name="unscaledDelta"/> seconds; <paramref name="render"/> draws it.</summary>
    public void Frame(float unscaledDelta, Action? render = null)
    {
        Current = this;
        if (Held)
        {
            Ui.Layout();
            Render(render);
            return;
        }
        _inFrame = true;
        try
        {
            Time.BeginFrame(Paused ? 0f : unscaledDelta);
            Graphics.BeginFrame();
            Input.Update();
            Ui.ClickShortcuts();
            // A pause pressed this frame holds the rest of it, so Resume goes on from exactly here.
            if (!Paused) GameWork();
            Ui.Layout();
            Render(render);
            Debug.EndFrame();
            EndOfFrame();
        }
        finally
        {
            _inFrame = false;
            Time.EndFrame();
        }
        if (_pendingScene is { } next) LoadNow(next);
    }

    void GameWork()
    {
        FixedSteps();
        RunStarts();
        RunPhase(Phase.Update);
        Tweens.Update();
        Delayed.Update();
        RunPhase(Phase.LateUpdate);
        EvaluateRigs();
    }

    void FixedSteps()
    {
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (steps < MaxFixedStepsPerFrame && Time.TakeFixedStep(step))
        {
            steps++;
            // A contact must never reach a behaviour before its Start, however long the frame.
            RunStarts();
            Time.InFixedStep = true;
            try
            {
                RunPhase(Phase.FixedUpdate);
                Physics.Step(step);
            }
            finally { Time.InFixedStep = false; }
        }
        if (steps == MaxFixedStepsPerFrame) Time.DropFixedBacklog(step);
    }

    void RunStarts()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.HasStarted || !b.IsAwake || !b.IsActiveAndEnabled) continue;
            b.MarkStarted();
            try { b.Start(); }
            catch (Exception ex) { ReportError($"Start of {b}", ex); }
        }
    }

    void RunPhase(Phase phase)
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (!b.HasStarted || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: b.Update(); break;
                    case Phase.LateUpdate: b.LateUpdate(); break;
                    case Phase.FixedUpdate: b.FixedUpdate(); break;
                }
            }
            catch (Exception ex) { ReportError($"{phase} of {b}", ex); }
        }
    }

    /// <summary>Rigs pose over what the animators and every after-frame phase left.</summary>
    void EvaluateRigs()
    {
        for (int i = 0; i < _rigs.Count; i++)
        {
            var rig = _rigs[i];
            if (!rig.IsActiveAndEnabled) continue;
            try { rig.Evaluate(); }
            catch (Exception ex) { ReportError($"evaluating {rig}", ex); }
        }
    }

    void Render(Action? render)
    {
        if (render == null) return;
        DrawList.Assemble(_meshRenderers, _lights, _contactShadows, _particleEffects, _lineRenderers, _imageEffects, _postStacks);
        try { render(); }
        catch (Exception ex) { ReportError("rendering", ex); }
    }

    /// <summary>
    /// Asks every enabled behaviour on an active node to add its gizmos to <see cref="Debug"/>; the window calls
    /// it while its debug overlay is on, before drawing the debug lines.
    /// </summary>
    public void DrawGizmos()
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnDrawGizmos(Debug); }
            catch (Exception ex) { ReportError($"OnDrawGizmos of {b}", ex); }
        }
    }

    /// <summary>Calls the trigger phase of every live behaviour on <paramref name="self"/>'s node.</summary>
    public void DeliverTrigger(Collider self, Collider other, bool begin)
    {
        var node = self.Node;
        var list = node.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsAwake || b.IsDestroyed || !b.Enabled) continue;
            try
            {
                if (begin) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception ex) { ReportError($"{(begin ? "OnTriggerEnter" : "OnTriggerExit")} of {b}", ex); }
        }
    }

    /// <summary>Runs a callback of game code, logging an exception instead of letting it end the frame.</summary>
    public void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { ReportError(what, ex); }
    }

    public void ReportError(string where, Exception ex)
    {
        ErrorCount++;
        var frame = ex.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        Log.Error($"{where}: {ex.GetType().Name}: {ex.Message} {frame}");
    }

    void EndOfFrame()
    {
        double now = Time.TimeSinceStart;
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        // Delays count game time; a node whose time has not come stays queued.
        int kept = 0;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var entry = _destroyQueue[i];
            // A pooled node that came back since is not the one that was meant.
            if (entry.Node.IsDestroyed || entry.Node.Incarnation != entry.Incarnation) continue;
            if (entry.Due <= now + 1e-9) DestroyNow(entry.Node);
            else _destroyQueue[kept++] = entry;
        }
        _destroyQueue.RemoveRange(kept, _destroyQueue.Count - kept);
        CompactBehaviours();
    }

    // ---- structure

    internal void Attach(SceneNode node)
    {
        node.SetRuntime(this);
        AttachTree(node);
    }

    void AttachTree(SceneNode node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++) AttachComponent(comps[i]);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) AttachTree(children[i]);
    }

    internal void AttachComponent(Component c)
    {
        c.OnRegister(this);
        if (c is not Behaviour b) return;
        if (_loading) _awakeQueue.Add(b);
        else if (b.Node.ActiveInHierarchy) Awake(b);
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        if (b.MarkRegistered()) _behaviours.Add(b);
    }

    internal void UnregisterBehaviour(Behaviour b) => b.MarkUnregistered();

    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.RemoveByReference(c);
    internal void AddRig(Rig r) => _rigs.Add(r);
    internal void RemoveRig(Rig r) => _rigs.RemoveByReference(r);
    internal void AddMeshRenderer(MeshRenderer r) => _meshRenderers.Add(r);
    internal void RemoveMeshRenderer(MeshRenderer r) => _meshRenderers.RemoveByReference(r);
    internal void AddLight(Light l) => _lights.Add(l);
    internal void RemoveLight(Light l) => _lights.RemoveByReference(l);
    internal void AddContactShadow(ContactShadow s) => _contactShadows.Add(s);
    internal void RemoveContactShadow(ContactShadow s) => _contactShadows.RemoveByReference(s);
    internal void AddParticleEffect(ParticleEffect p) => _particleEffects.Add(p);
    internal void RemoveParticleEffect(ParticleEffect p) => _particleEffects.RemoveByReference(p);
    internal void AddLineRenderer(LineRenderer l) => _lineRenderers.Add(l);
    internal void RemoveLineRenderer(LineRenderer l) => _lineRenderers.RemoveByReference(l);
    internal void AddImageEffect(ImageEffect e) => _imageEffects.Add(e);
    internal void RemoveImageEffect(ImageEffect e) => _imageEffects.RemoveByReference(e);
    internal void AddPostProcessStack(PostProcessStack s) => _postStacks.Add(s);
    internal void RemovePostProcessStack(PostProcessStack s) => _postStacks.RemoveByReference(s);

    void Awake(Behaviour b)
    {
        if (!b.MarkAwake()) return;
        try { b.Awake(); }
        catch (Exception ex) { ReportError($"Awake of {b}", ex); }
    }

    /// <summary>A node became active in the hierarchy: behaviours never created are created now.</summary>
    internal void OnNodeActivated(SceneNode node)
    {
        if (_loading) return;
        AwakeTree(node);
    }

    void AwakeTree(SceneNode node)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { IsAwake: false, IsDestroyed: false } b) Awake(b);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) AwakeTree(children[i]);
    }

    internal void AddRootInternal(SceneNode node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRoot(SceneNode node) => _roots.RemoveByReference(node);

    internal int RootIndex(SceneNode node) => _roots.IndexOf(node);

    internal void DestroyNode(SceneNode node, float delay)
    {
        if (node.IsDestroyed) return;
        _destroyQueue.Add(new PendingDestroy(node, node.Incarnation, Time.TimeSinceStart + MathF.Max(0f, delay)));
    }

    internal void DestroyComponent(Component c)
    {
        if (!c.IsDestroyed && !_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    void DestroyNow(SceneNode node)
    {
        if (node.IsDestroyed) return;
        for (int i = node.ChildCount - 1; i >= 0; i--) DestroyNow(node.GetChild(i));
        var comps = node.Components;
        for (int i = comps.Count - 1; i >= 0; i--) TearDown(comps[i]);
        node.IsDestroyed = true;
        if (node.Parent == null) _roots.RemoveByReference(node);
        else node.DetachFromParent();
        node.Pooled?.Release();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        TearDown(c);
        c.Node.RemoveComponent(c);
    }

    void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour { IsAwake: true } b)
        {
            try { b.OnDestroy(); }
            catch (Exception ex) { ReportError($"OnDestroy of {b}", ex); }
        }
        c.OnUnregister(this);
        c.IsDestroyed = true;
    }

    void CompactBehaviours()
    {
        int kept = 0;
        for (int i = 0; i < _behaviours.Count; i++)
            if (!_behaviours[i].IsDestroyed) _behaviours[kept++] = _behaviours[i];
        _behaviours.RemoveRange(kept, _behaviours.Count - kept);
    }

    public void Dispose()
    {
        Clear();
        _store?.Dispose();
        _store = null;
        if (Current == this) Current = null;
    }
}
