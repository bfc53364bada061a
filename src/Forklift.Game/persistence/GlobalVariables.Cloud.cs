namespace Forklift.Game.Persistence;

public static partial class GlobalVariables
{
    /// <summary>
    /// The cloud progress payload. Empty until the payload is built; an empty payload is never written,
    /// so nothing reaches the cloud copy meanwhile.
    /// </summary>
    public static string BigSave() => "";
}
