using System.Globalization;

namespace Forklift.Game.Persistence;

// Progress records: the operations that copy parts of the shared state to and from the protected
// store. Per-level keys join the level name without separator: first for stars, challenge,
// program and lock, last for hints.
public static partial class GlobalVariables
{
    public const string FirstStarSuffix = "1star";
    public const string SecondStarSuffix = "2star";
    public const string ThirdStarSuffix = "3star";
    public const string ChallengeSuffix = "challenge";
    public const string CodeSuffix = "code";
    public const string LockSuffix = "lock";
    public const string Hint1Prefix = "hint1";
    public const string Hint2Prefix = "hint2";
    public const string Hint3Prefix = "hint3";
    public const string StarsCountKey = "starscount";
    public const string KeysKey = "gkeys";
    public const string AdCounterKey = "adcounter";
    public const string MusicVolumeKey = "MusicV";
    public const string SoundVolumeKey = "SoundV";

    // Plain entries, kept in the clear with the platform store's own operations.
    public const string GPlayLoginKey = "GPlayLogin";
    public const string LanguageKey = "Language";
    public const string PastLevelKey = "PastLevel";

    /// <summary>Name of the open level for per-level keys; the scene wires it to the level loader's NowLevel.</summary>
    public static Func<string> CurrentLevel = () => "";

    public static void LoadStars()
    {
        var n = CurrentLevel();
        fstar = LoadBool(n + FirstStarSuffix);
        sstar = LoadBool(n + SecondStarSuffix);
        tstar = LoadBool(n + ThirdStarSuffix);
        chal = LoadBool(n + ChallengeSuffix);
        stars = LoadInt(StarsCountKey);
    }

    public static void SaveStars()
    {
        var n = CurrentLevel();
        Save(n + FirstStarSuffix, BoolToString(fstar));
        Save(n + SecondStarSuffix, BoolToString(sstar));
        Save(n + ThirdStarSuffix, BoolToString(tstar));
        Save(n + ChallengeSuffix, BoolToString(chal));
        Save(StarsCountKey, Decimal(stars));
    }

    /// <summary>Loads the open level's program only when one was stored; otherwise <see cref="Code"/> stays as it is.</summary>
    public static void LoadCode()
    {
        var key = CurrentLevel() + CodeSuffix;
        if (HasStored(key)) Code = LoadString(key);
    }

    public static void SaveCode() => Save(CurrentLevel() + CodeSuffix, Code);

    public static void LoadKeys() => gkeys = LoadInt(KeysKey);

    public static void SaveKeys() => Save(KeysKey, Decimal(gkeys));

    public static void LoadAd() => adcounter = LoadInt(AdCounterKey);

    public static void SaveAd() => Save(AdCounterKey, Decimal(adcounter));

    public static void LoadMSVolume()
    {
        mV = LoadInt(MusicVolumeKey);
        sV = LoadInt(SoundVolumeKey);
    }

    public static void SaveMSVolume()
    {
        Save(MusicVolumeKey, Decimal(mV));
        Save(SoundVolumeKey, Decimal(sV));
    }

    public static void SavePastLevel() => Store.SetString(PastLevelKey, PastLevel);

    public static void LoadPastLevel() => PastLevel = Store.GetString(PastLevelKey);

    /// <summary>The plain "GPlayLogin" entry: "true" once sign-in was wanted; "" when missing.</summary>
    public static string LoadGPlayLogin() => Store.GetString(GPlayLoginKey);

    public static void SaveGPlayLogin(string value) => Store.SetString(GPlayLoginKey, value);

    public static bool HasGPlayLogin() => Store.HasKey(GPlayLoginKey);

    /// <summary>The plain "Language" entry, a language code such as "en_US"; "" when missing.</summary>
    public static string LoadLanguage() => Store.GetString(LanguageKey);

    public static void SaveLanguage(string code) => Store.SetString(LanguageKey, code);

    /// <summary>Every plain key the game stores, for the given level list: the per-level keys of each level, then the global ones.</summary>
    public static IReadOnlyList<StoredKey> KeyTable(IEnumerable<string> levelNames)
    {
        var keys = new List<StoredKey>();
        foreach (var n in levelNames)
        {
            foreach (var suffix in new[] { FirstStarSuffix, SecondStarSuffix, ThirdStarSuffix, ChallengeSuffix, CodeSuffix, LockSuffix })
                keys.Add(new StoredKey(n + suffix, true));
            foreach (var prefix in new[] { Hint1Prefix, Hint2Prefix, Hint3Prefix })
                keys.Add(new StoredKey(prefix + n, true));
        }
        foreach (var k in new[] { StarsCountKey, KeysKey, AdCounterKey, MusicVolumeKey, SoundVolumeKey })
            keys.Add(new StoredKey(k, true));
        foreach (var k in new[] { GPlayLoginKey, LanguageKey, PastLevelKey })
            keys.Add(new StoredKey(k, false));
        return keys;
    }

    // Stored integers are plain decimal text whatever the player's culture: "-" and digits only.
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
