namespace Forklift.Game.Persistence;

/// <summary>
/// The game-services layer: sign-in and the one cloud saved game. Until sign-in exists nobody is signed
/// in, and a cloud write does nothing, as it does for a player who never signs in.
/// </summary>
public static class GPGSManager
{
    public static bool IsSignedIn { get; private set; }

    /// <summary>Bytes handed to the cloud saved game in the last write; null when none was made.</summary>
    public static byte[]? LastWritten { get; private set; }

    public static void WriteSaveData(byte[] data)
    {
        // An empty payload would replace the player's cloud progress with nothing.
        if (!IsSignedIn || data.Length == 0) return;
        LastWritten = data;
    }

    /// <summary>Writes the whole progress to the cloud saved game (when signed in).</summary>
    public static void WriteProgress() =>
        WriteSaveData(System.Text.Encoding.UTF8.GetBytes(GlobalVariables.BigSave()));

    public static void Reset()
    {
        IsSignedIn = false;
        LastWritten = null;
    }
}
