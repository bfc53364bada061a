using System.Globalization;

namespace Forklift.Game.Persistence;

// Progress records: the operations that copy parts of the session's progress to and from the protected
// store. Per-level keys join the level name without separator: first for stars, challenge,
// program and lock, last for hints.
public sealed partial class GlobalVariables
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
    public const string LanguageKey = LocalizationPackage.LanguageKey;
    public const string PastLevelKey = "PastLevel";

    /// <summary>
    /// The protected entries of every level, in the order of the store's key table and of the cloud payload:
    /// the three stars, the challenge, the program, the lock (which stays on this computer) and the three hints.
    /// </summary>
    public static readonly IReadOnlyList<LevelKey> LevelKeys =
    [
        new(FirstStarSuffix, Prefix: false, Flag: true, Carried.AsStored),
        new(SecondStarSuffix, Prefix: false, Flag: true, Carried.AsStored),
        new(ThirdStarSuffix, Prefix: false, Flag: true, Carried.AsStored),
        new(ChallengeSuffix, Prefix: false, Flag: true, Carried.AsStored),
        new(CodeSuffix, Prefix: false, Flag: false, Carried.AsStored),
        new(LockSuffix, Prefix: false, Flag: false, Carried.No),
        new(Hint1Prefix, Prefix: true, Flag: true, Carried.AsFlag),
        new(Hint2Prefix, Prefix: true, Flag: true, Carried.AsFlag),
        new(Hint3Prefix, Prefix: true, Flag: true, Carried.AsFlag),
    ];

    /// <summary>
    /// Name of the open level for per-level keys; the main scene wires it to its interpreter's loaded level,
    /// and it reads "" while no main scene is up.
    /// </summary>
    public Func<string> CurrentLevel = () => "";

    /// <summary>Plain key of a level's star flag, <paramref name="which"/> 1 to 3.</summary>
    public static string StarKey(string level, int which) => level + which switch
    {
        1 => FirstStarSuffix,
        2 => SecondStarSuffix,
        3 => ThirdStarSuffix,
        _ => throw new ArgumentOutOfRangeException(nameof(which), which, "stars are 1 to 3"),
    };

    public static string ChallengeKey(string level) => level + ChallengeSuffix;

    public static string CodeKey(string level) => level + CodeSuffix;

    /// <summary>Plain key of a level's lock flag: "1" locked, "0" open.</summary>
    public static string LockKey(string level) => level + LockSuffix;

    /// <summary>Plain key of a level's hint flag, <paramref name="which"/> 1 to 3; the level name comes last.</summary>
    public static string HintKey(int which, string level) => which switch
    {
        1 => Hint1Prefix,
        2 => Hint2Prefix,
        3 => Hint3Prefix,
        _ => throw new ArgumentOutOfRangeException(nameof(which), which, "hints are 1 to 3"),
    } + level;

    public void LoadStars()
    {
        var n = CurrentLevel();
        fstar = LoadBool(StarKey(n, 1));
        sstar = LoadBool(StarKey(n, 2));
        tstar = LoadBool(StarKey(n, 3));
        chal = LoadBool(ChallengeKey(n));
        stars = StarsTotal();
    }

    /// <summary>
    /// The stars total: the star flags held over the shipped levels (the English level list), counted afresh.
    /// The menu, its gates, the win, the restore and the store dump all read it here, so a player's own level
    /// (kept under its own name, outside the list) never adds to it, and no stored total can disagree with the flags.
    /// </summary>
    public int StarsTotal() => StarsTotal(ShippedLevels);

    /// <summary>As <see cref="StarsTotal()"/>, over the level list <paramref name="levels"/>; a name given twice counts once.</summary>
    public int StarsTotal(IEnumerable<string> levels)
    {
        int total = 0;
        foreach (var l in new HashSet<string>(levels, StringComparer.Ordinal))
            for (int s = 1; s <= 3; s++)
                if (LoadBool(StarKey(l, s))) total++;
        return total;
    }

    /// <summary>
    /// The shipped levels: what <see cref="ShippedLevelList"/> gives (the session's level facts), else the English
    /// level list read once; none when neither can be had.
    /// </summary>
    public IReadOnlyList<string> ShippedLevels => ShippedLevelList?.Invoke() ?? (shippedLevels ??= ReadEnglishLevels() ?? []);

    /// <summary>Where the shipped levels come from; the session wires it to its level facts' order.</summary>
    public Func<IReadOnlyList<string>>? ShippedLevelList;

    private IReadOnlyList<string>? shippedLevels;

    /// <summary>Whether <paramref name="level"/> is one of the shipped levels, whose stars count and earn keys.</summary>
    public bool IsShipped(string level)
    {
        foreach (var l in ShippedLevels)
            if (l == level) return true;
        return false;
    }

    /// <summary>Writes all four flags of the open level, false ones as "0", then the stars total counted over them.</summary>
    public void SaveStars()
    {
        var n = CurrentLevel();
        // No level's flags are in memory before the first level start: only the total is worth keeping.
        if (n != "")
        {
            Save(StarKey(n, 1), BoolToString(fstar));
            Save(StarKey(n, 2), BoolToString(sstar));
            Save(StarKey(n, 3), BoolToString(tstar));
            Save(ChallengeKey(n), BoolToString(chal));
        }
        stars = StarsTotal();
        Save(StarsCountKey, Decimal(stars));
    }

    /// <summary>
    /// The open level's stored program, or null when none was stored. A stored program that does not verify
    /// reads as the empty program.
    /// </summary>
    public string? LoadCode()
    {
        var key = CodeKey(CurrentLevel());
        return HasStored(key) ? LoadString(key) : null;
    }

    /// <summary>Stores <paramref name="code"/> as the open level's program; before the first level start there is none to store.</summary>
    public void SaveCode(string code)
    {
        var n = CurrentLevel();
        if (n != "") Save(CodeKey(n), code);
    }

    public void LoadKeys() => gkeys = LoadInt(KeysKey);

    public void SaveKeys() => Save(KeysKey, Decimal(gkeys));

    public void LoadAd() => adcounter = LoadInt(AdCounterKey);

    public void SaveAd() => Save(AdCounterKey, Decimal(adcounter));

    public void LoadMSVolume()
    {
        mV = LoadInt(MusicVolumeKey);
        sV = LoadInt(SoundVolumeKey);
    }

    public void SaveMSVolume()
    {
        Save(MusicVolumeKey, Decimal(mV));
        Save(SoundVolumeKey, Decimal(sV));
    }

    public void SavePastLevel() => Store.SetString(PastLevelKey, PastLevel);

    public void LoadPastLevel() => PastLevel = Store.GetString(PastLevelKey);

    /// <summary>The plain "GPlayLogin" entry: "true" once sign-in was wanted; "" when missing.</summary>
    public string LoadGPlayLogin() => Store.GetString(GPlayLoginKey);

    public void SaveGPlayLogin(string value) => Store.SetString(GPlayLoginKey, value);

    public bool HasGPlayLogin() => Store.HasKey(GPlayLoginKey);

    /// <summary>The plain "Language" entry, a language code such as "en_US"; "" when missing.</summary>
    public string LoadLanguage() => Store.GetString(LanguageKey);

    public void SaveLanguage(string code) => Store.SetString(LanguageKey, code);

    /// <summary>Every plain key the game stores, for the given level list: the per-level keys of each level, then the global ones.</summary>
    public static IReadOnlyList<StoredKey> KeyTable(IEnumerable<string> levelNames)
    {
        var keys = new List<StoredKey>();
        foreach (var n in levelNames)
            foreach (var k in LevelKeys)
                keys.Add(new StoredKey(k.For(n), true));
        foreach (var k in new[] { StarsCountKey, KeysKey, AdCounterKey, MusicVolumeKey, SoundVolumeKey })
            keys.Add(new StoredKey(k, true));
        foreach (var k in new[] { GPlayLoginKey, LanguageKey, PastLevelKey })
            keys.Add(new StoredKey(k, false));
        return keys;
    }

    // Stored integers are plain decimal text whatever the player's culture: "-" and digits only.
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
