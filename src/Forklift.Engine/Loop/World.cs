using System.Runtime.CompilerServices;
using Forklift.Engine.Objects;
using Forklift.Engine.Physics;
using Forklift.Engine.Sequences;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;

namespace Forklift.Engine;

/// <summary>
/// The running game: one scene at a time, its behaviours, sequences and trigger volumes, advanced by
/// <see cref="Step"/>. One frame is, in this order:
/// <list type="number">
/// <item>completions of the game services asked for in earlier frames;</item>
/// <item>the audio service advances its players by the frame time;</item>
/// <item>created/enabled hooks of objects made since the last frame, then started hooks;</item>
/// <item>zero or more physics steps of <see cref="FrameTime.FixedStep"/> from an accumulator, each delivering overlap reports;</item>
/// <item>per-frame steps of active, enabled behaviours in the order they were added;</item>
/// <item>sequences, in the order they were started;</item>
/// <item>removals marked during the frame, then a scene change asked for during the frame.</item>
/// </list>
/// Everything runs on the calling thread. Nothing here reads a clock: the host passes the frame time.
/// </summary>
public sealed class World
{
    private readonly List<Behaviour> behaviours = new();
    // Behaviours with a per-frame step, and those not started yet, each in the order they were added.
    private readonly List<Behaviour> steppers = new();
    private readonly List<Behaviour> unstarted = new();
    private enum Stepping { None, Always, ShownOnly }
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Stepping> HasStep = new();
    private readonly List<Component> pendingCreated = new();
    private readonly List<GameObject> pendingRemoval = new();
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private string? pendingScene;
    private Action<Exception>? completionFailed;
    private double physicsAccumulator;
    private long nextObjectId;

    public World(GameServices? services = null)
    {
        Services = services ?? new GameServices();
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Templates = new Templates(this);
        Ui = new UiSystem(this);
        Scene = new Scene(this, "");
    }

    public GameServices Services { get; }
    public FrameTime Time { get; } = new();
    public SequenceRunner Sequences { get; }
    public PhysicsWorld Physics { get; }
    public Templates Templates { get; }
    public UiSystem Ui { get; }
    public InputState Input { get; } = new();

    /// <summary>
    /// The size of the window the game is shown in, in pixels; the host sets it before each frame. The game
    /// lays its interface out from its shape. Without a window it stays at the portrait design size.
    /// </summary>
    public System.Numerics.Vector2 WindowSize { get; set; } = Forklift.Engine.Ui.UiCanvas.DesignSize;
    public Scene Scene { get; private set; }

    internal long NextObjectId() => ++nextObjectId;

    /// <summary>
    /// Game time owed to the physics: the part of the frames so far that the fixed steps have not yet taken. A
    /// host that puts a kept game back to an earlier moment puts this back too, so the fixed steps fall between
    /// the frames as they did then.
    /// </summary>
    public double PhysicsAccumulator
    {
        get => physicsAccumulator;
        set => physicsAccumulator = value;
    }

    /// <summary>Grows whenever the scene tree changes shape: objects made, moved, removed, activated, components added.</summary>
    public long StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Registers a scene builder by name.</summary>
    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;

    /// <summary>Replaces the scene at the end of the current frame (at once when called between frames before the first).</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new KeyNotFoundException($"no scene \"{name}\"");
        pendingScene = name;
    }

    /// <summary>Builds a scene right away; for hosts, before the first frame.</summary>
    public void LoadSceneNow(string name)
    {
        pendingScene = name;
        ApplySceneChange();
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    // Every frame from the first: compiled fully at once rather than first quickly.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float deltaTime)
    {
        Time.FrameCount++;
        Time.DeltaTime = deltaTime;

        // Completions of the game services arrive between frames, before any hook of this one.
        Services.SavedGames.RunCompletions(completionFailed ??= e => Services.Log.Error($"a saved-game completion failed: {e}"));
        Services.Audio.Update(deltaTime);
        Input.Dispatch(Ui);
        Ui.RefreshTerms();
        FlushCreated();
        CallStarted();

        physicsAccumulator += deltaTime;
        while (physicsAccumulator >= FrameTime.FixedStep - 1e-7)
        {
            physicsAccumulator -= FrameTime.FixedStep;
            Time.DeltaTime = FrameTime.FixedStep;
            Physics.Step();
            Time.PhysicsSteps++;
        }
        Time.DeltaTime = deltaTime;

        // Behaviours added during the steps go to the end and get their first step next frame;
        // none leave the list before the end of the frame.
        for (int i = 0, n = steppers.Count; i < n; i++)
        {
            var b = steppers[i];
            if (!b.startedCalled || !b.IsActiveAndEnabled) continue;
            try { b.InvokeStep(); }
            catch (Exception e) { Report(b, "step", e); }
        }

        Sequences.Tick(deltaTime);
        Time.Time += deltaTime;

        ApplyRemovals();
        ApplySceneChange();
        // a language switched during the frame shows in the picture of this frame
        Ui.RefreshTerms();
        Input.EndFrame();
    }

    /// <summary>The application lost or regained the foreground.</summary>
    public void Pause(bool paused)
    {
        foreach (var b in behaviours.ToList())
            if (b.createdCalled && !b.GameObject.IsRemoved)
                Guard(b, "pause", () => b.InvokeApplicationPause(paused));
    }

    /// <summary>True once the game has asked to end (its Quit button): the host closes after the frame.</summary>
    public bool ExitRequested { get; private set; }

    /// <summary>Asks the host to end the game as a close of the window would, saving on the way out.</summary>
    public void RequestExit() => ExitRequested = true;

    /// <summary>The application is closing.</summary>
    public void Quit()
    {
        foreach (var b in behaviours.ToList())
            if (b.createdCalled && !b.GameObject.IsRemoved)
                Guard(b, "quit", b.InvokeApplicationQuit);
    }

    internal void ComponentAdded(Component c)
    {
        StructureChanged();
        pendingCreated.Add(c);
        if (c is Behaviour b)
        {
            behaviours.Add(b);
            unstarted.Add(b);
            var stepping = HasStep.GetOrAdd(b.GetType(), StepOf);
            if (stepping == Stepping.Always || (stepping == Stepping.ShownOnly && !Services.Unseen)) steppers.Add(b);
        }
        if (c is BoxCollider col) Physics.Register(col);
        if (c is UiText { Term: not null } text) Ui.TermChanged(text);
    }

    private static Stepping StepOf(Type t) =>
        t.GetMethod("Step", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType == typeof(Behaviour)
            ? Stepping.None
            : t.IsDefined(typeof(ShownOnlyAttribute), inherit: false) ? Stepping.ShownOnly : Stepping.Always;

    /// <summary>Runs the created and enabled hooks of components added since the last flush.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FlushCreated()
    {
        while (pendingCreated.Count > 0)
        {
            var batch = pendingCreated.ToList();
            pendingCreated.Clear();
            // OfType rather than a pattern variable in the conditions: the mutation tool cannot compile its
            // changes of a condition that declares one, and then measures nothing of this method.
            foreach (var b in batch.OfType<Behaviour>())
            {
                if (b.createdCalled || b.GameObject.IsRemoved) continue;
                b.createdCalled = true;
                Guard(b, "created", b.InvokeCreated);
            }
            foreach (var b in batch.OfType<Behaviour>())
                if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.GameObject.IsRemoved)
                    Guard(b, "enabled", b.CallEnabled);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CallStarted()
    {
        if (unstarted.Count == 0) return;
        bool any = false;
        // As for the steps: behaviours added by a start hook wait for the next frame.
        for (int i = 0, n = unstarted.Count; i < n; i++)
        {
            var b = unstarted[i];
            if (b.startedCalled || !b.createdCalled || !b.IsActiveAndEnabled) continue;
            b.startedCalled = true;
            any = true;
            Guard(b, "start", b.InvokeStarted);
        }
        if (any) unstarted.RemoveAll(static b => b.startedCalled);
    }

    internal void HierarchyActivationChanged(GameObject root, bool active)
    {
        // Depth first, each object's hooks before its children are listed (a hook may change them), as
        // SelfAndDescendants would give them, without an enumerator per level.
        void Visit(GameObject o)
        {
            if (!active || o.ActiveInHierarchy)
            {
                var components = o.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Behaviour b || !b.createdCalled) continue;
                    if (active && b.Enabled) Guard(b, "enabled", b.CallEnabled);
                    else if (!active) Guard(b, "disabled", b.CallDisabled);
                }
                if (!active) Sequences.StopAllOn(o);
            }
            var children = o.Transform.Children;
            if (children.Count == 0) return;
            foreach (var child in children.ToArray()) Visit(child.GameObject);
        }
        Visit(root);
    }

    internal void MarkForRemoval(GameObject o)
    {
        if (o.IsRemoved || o.IsRemovePending) return;
        o.IsRemovePending = true;
        pendingRemoval.Add(o);
    }

    private void ApplyRemovals()
    {
        while (pendingRemoval.Count > 0)
        {
            var batch = pendingRemoval.ToList();
            pendingRemoval.Clear();
            foreach (var root in batch)
            {
                if (root.IsRemoved) continue;
                var all = root.SelfAndDescendants().ToList();
                foreach (var o in all)
                {
                    Sequences.StopAllOn(o);
                    foreach (var b in o.GetComponents<Behaviour>())
                    {
                        if (b.enabledCalled) Guard(b, "disabled", b.CallDisabled);
                        if (b.createdCalled) Guard(b, "removed", b.InvokeRemoved);
                    }
                }
                root.Transform.DetachForRemoval();
                foreach (var o in all)
                {
                    o.IsRemoved = true;
                    foreach (var c in o.Components)
                    {
                        if (c is Behaviour b)
                        {
                            behaviours.Remove(b);
                            steppers.Remove(b);
                            unstarted.Remove(b);
                        }
                        if (c is BoxCollider col) Physics.Unregister(col);
                    }
                }
            }
        }
    }

    private void ApplySceneChange()
    {
        if (pendingScene is null) return;
        var name = pendingScene;
        pendingScene = null;
        foreach (var r in Scene.Roots.ToList()) MarkForRemoval(r);
        ApplyRemovals();
        Physics.Clear();
        Ui.Reset();
        Scene = new Scene(this, name);
        sceneBuilders[name](Scene);
        FlushCreated();
    }

    private void Guard(Behaviour b, string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(b, hook, e); }
    }

    private void Report(Behaviour b, string hook, Exception e) =>
        Services.Log.Write(LogLevel.Error, $"{b.GetType().Name} on \"{b.GameObject.Name}\" failed in {hook}: {e}");
}
