namespace Forklift.Engine.Objects;

/// <summary>
/// Marks a behaviour whose per-frame step changes only what is seen or heard (a fade, a sparkle, a shown pose),
/// never what the rules read. A world whose services are <see cref="Services.GameServices.Unseen"/> does not step
/// it; its other hooks run as always.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ShownOnlyAttribute : Attribute;
