using System.Runtime.CompilerServices;
using Forklift.Engine.Sequences;

namespace Forklift.Engine.Objects;

/// <summary>
/// Game code attached to a scene object. Hooks, in the order the engine calls them:
/// <list type="number">
/// <item><see cref="Created"/>: once, when the object tree it was added to is complete (end of a template
/// build, end of a scene build, or the start of the next frame for objects made by hand).</item>
/// <item><see cref="Enabled"/>: right after <see cref="Created"/> when active, and on every later activation.</item>
/// <item><see cref="Started"/>: once, at the start of the first frame in which it is active and enabled, before any physics step.</item>
/// <item>Each frame: overlap reports of the physics steps (<see cref="OverlapBegin"/>, <see cref="OverlapContinue"/>,
/// <see cref="OverlapEnd"/>), then <see cref="Step"/>, then the sequences.</item>
/// <item><see cref="Disabled"/> on deactivation or removal; <see cref="Removed"/> when removed at the end of a frame.</item>
/// <item><see cref="ApplicationPause"/> and <see cref="ApplicationQuit"/> when the host reports them, between frames.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool createdCalled;
    internal bool startedCalled;
    internal bool enabledCalled;

    /// <summary>A disabled behaviour gets no per-frame step and no overlap reports.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!createdCalled) return;
            if (value && GameObject.ActiveInHierarchy) CallEnabled();
            else if (!value) CallDisabled();
        }
    }

    /// <summary>Active and enabled, on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => enabled && GameObject.ActiveInHierarchy && !GameObject.IsRemoved;
    }

    protected virtual void Created() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void Started() { }
    protected virtual void Step() { }
    protected virtual void OverlapBegin(GameObject other) { }
    protected virtual void OverlapContinue(GameObject other) { }
    protected virtual void OverlapEnd(GameObject other) { }
    protected virtual void ApplicationPause(bool paused) { }
    protected virtual void ApplicationQuit() { }
    protected virtual void Removed() { }


    internal void InvokeCreated() => Created();
    internal void InvokeStarted() => Started();
    internal void InvokeStep() => Step();
    internal void InvokeOverlapBegin(GameObject other) => OverlapBegin(other);
    internal void InvokeOverlapContinue(GameObject other) => OverlapContinue(other);
    internal void InvokeOverlapEnd(GameObject other) => OverlapEnd(other);
    internal void InvokeApplicationPause(bool paused) => ApplicationPause(paused);
    internal void InvokeApplicationQuit() => ApplicationQuit();
    internal void InvokeRemoved() => Removed();

    internal void CallEnabled()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        OnEnabled();
    }

    internal void CallDisabled()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        OnDisabled();
    }

    /// <summary>Frame time of the current frame, in seconds.</summary>
    protected float DeltaTime => World.Time.DeltaTime;

    /// <summary>
    /// Starts a sequence owned by this behaviour. It runs at once up to its first wait.
    /// A sequence cannot start on an object that is inactive or removed; it is then returned finished.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => World.Sequences.Start(this, routine);

    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAllSequences() => World.Sequences.StopAll(this);

    public void StopSequence(Sequence sequence) => World.Sequences.Stop(sequence);
}
