using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Forklift.Game.Persistence;

// The protected preference store: keys are scrambled character by character, values carry a salted
// SHA-256 digest and are scrambled the same way. A value whose digest does not match reads as empty,
// exactly like a missing one.
public sealed partial class GlobalVariables
{
    private const string Delimiter = "#";
    private const int LeXorLength = 12;
    private const int SaltyLength = 32;

    private static string? leXor;
    private static string? salty;

    /// <summary>The platform store every protected and plain entry goes to.</summary>
    public IPreferenceStore Store { get; }

    // Build settings, read once from the assembly (the same for every session); a bad build fails here with the setting's name.
    private static string LeXor => leXor ??= ReadBuildSetting("ForkliftLeXor", LeXorLength);
    private static string Salty => salty ??= ReadBuildSetting("ForkliftSalty", SaltyLength);

    /// <summary>Writes the stored form of <paramref name="thing"/> under the scrambled <paramref name="key"/>.</summary>
    public void Save(string key, string thing) => Store.SetString(CalcXor(key), EncryptIt(thing));

    /// <summary>The verified value under <paramref name="key"/>; "" when missing or altered.</summary>
    public string LoadString(string key) => CheckHash(Store.GetString(CalcXor(key)));

    public int LoadInt(string key) => HashedToInt(LoadString(key));

    public float LoadFloat(string key) => HashedToFloat(LoadString(key));

    public bool LoadBool(string key) => HashedToBool(LoadString(key));

    public static string BoolToString(bool text) => text ? "1" : "0";

    /// <summary>
    /// Decimal value of a verified text; 0 for the empty text and also for text that is not a
    /// decimal number, which only a cloud restore can store and which must not stop a step of the game.
    /// </summary>
    public static int HashedToInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>As <see cref="HashedToInt"/>, for a decimal number.</summary>
    public static float HashedToFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public static bool HashedToBool(string text) => text == "1";

    /// <summary>
    /// Scrambles each character against the scrambling string, starting again at its first character.
    /// Applied twice it gives back every character from 0x00 to 0x7F.
    /// </summary>
    public static string CalcXor(string? thing)
    {
        if (string.IsNullOrEmpty(thing)) return "";
        var key = LeXor;
        return string.Create(thing.Length, (thing, key), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++)
                span[i] = (char)(xnor(s.thing[i], s.key[i % s.key.Length]) & 0xFFFF);
        });
    }

    /// <summary>Bitwise equivalence within the width of the larger argument; xnor(0, 0) is 1.</summary>
    public static int xnor(int num1, int num2)
    {
        int hi = Math.Max(num1, num2);
        int lo = Math.Min(num1, num2);
        return lo ^ togglebit(hi);
    }

    /// <summary>Inverts the bits of <paramref name="n"/> from bit 0 up to its highest set bit; 0 gives 1.</summary>
    public static int togglebit(int n)
    {
        if (n == 0) return 1;
        int m = n | (n >> 1);
        m |= m >> 2;
        m |= m >> 4;
        m |= m >> 8;
        m |= m >> 16;
        return m ^ n;
    }

    /// <summary>SHA-256 of the UTF-8 bytes of text + salt as 64 uppercase hex digits; "" for an empty text.</summary>
    public static string GetStringSha256Hash(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text + Salty)));
    }

    /// <summary>The stored form: the scrambled text, "#" and its digest; "" for an empty text.</summary>
    public static string EncryptIt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return CalcXor(text + Delimiter + GetStringSha256Hash(text));
    }

    /// <summary>The plain value of a stored form when its digest matches, else "".</summary>
    public static string CheckHash(string? text)
    {
        var u = CalcXor(text);
        if (u.Length == 0) return "";
        var pieces = u.Split(Delimiter);
        if (pieces.Length < 2) return "";
        return string.Equals(pieces[1], GetStringSha256Hash(pieces[0]), StringComparison.Ordinal) ? pieces[0] : "";
    }

    /// <summary>Existence test of a protected entry: whether the store holds the scrambled key.</summary>
    public bool HasStored(string key) => Store.HasKey(CalcXor(key));

    private static string ReadBuildSetting(string name, int length)
    {
        return ValidateBuildSetting(name, BuildSettings.Find(name), length);
    }

    /// <summary>The setting when it is exactly <paramref name="length"/> ASCII letters; throws naming the setting otherwise.</summary>
    internal static string ValidateBuildSetting(string name, string? value, int length)
    {
        if (value == null)
            throw new InvalidOperationException($"build setting {name} is missing from the game assembly; set the MSBuild property {name}");
        if (value.Length != length || !value.All(char.IsAsciiLetter))
            throw new InvalidOperationException($"build setting {name} must be {length} ASCII letters (it has {value.Length} characters)");
        return value;
    }
}
