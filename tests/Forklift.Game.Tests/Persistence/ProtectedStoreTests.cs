/*
 * Pins down the protected form of stored values, from the bit operations up to the typed loads. A
 * value is stored as its text, a # and a salted SHA-256 digest, with the whole string and its key
 * scrambled by CalcXor. Loading reverses the scrambling and checks the digest; anything that does
 * not verify reads as empty text, zero or false. The fixture supplies Progress and Store, so tests
 * can save through one and tamper through the other.
 */
using System.Security.Cryptography;
using System.Text;
using Forklift.Game.Persistence;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Persistence;

public sealed class ProtectedStoreTests : StoreFixture
{
    /// <summary>
    /// The result is as wide as the larger operand, with zero counted as one bit. For 0 and 5 the
    /// width is three bits: the XOR is 101, and inverting it gives 010, which is 2. For 0x30 and
    /// 0x41 the XOR is 0x71, and inverting seven bits gives 0x0E.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(5, 5, 7)]
    [InlineData(0x41, 0x41, 0x7F)]
    [InlineData(0, 5, 2)]
    [InlineData(5, 0, 2)]
    [InlineData(0x30, 0x41, 0x0E)]
    [InlineData(0x0E, 0x41, 0x30)]
    [InlineData(0x3E, 0x41, 0)]
    [InlineData(0x41, 0x3E, 0)]
    public void Xnor(int a, int b, int expected) => Assert.Equal(expected, xnor(a, b));

    /// <summary>
    /// Inverts the bits up to the highest one set, so 5 (101) becomes 2 (010). Negative numbers use
    /// all 32 bits, which turns -1 into 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(5, 2)]
    [InlineData(0x41, 0x3E)]
    [InlineData(0x7FFF_FFFF, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Togglebit(int n, int expected) => Assert.Equal(expected, togglebit(n));

    [Fact]
    public void ScramblingUndoesItselfExactlyForSevenBitCharacters()
    {
        // Long enough that every character meets every position of the scrambling string.
        var sevenBit = string.Concat(Enumerable.Repeat(new string(Enumerable.Range(0, 0x80).Select(c => (char)c).ToArray()), 13));
        var once = CalcXor(sevenBit);
        Assert.Equal(sevenBit.Length, once.Length);
        Assert.NotEqual(sevenBit, once);
        // The scrambled text must stay within seven bits too, since otherwise a second pass could
        // not restore it.
        Assert.All(once, c => Assert.InRange(c, '\0', '\x7F'));
        Assert.Equal(sevenBit, CalcXor(once));

        // From U+0080 upwards the round trip keeps the length but must change each character, so
        // such text cannot pass verification by accident.
        var wide = new string(Enumerable.Range(0x80, 0x10000 - 0x80).Select(c => (char)c).ToArray());
        var back = CalcXor(CalcXor(wide));
        Assert.Equal(wide.Length, back.Length);
        for (int i = 0; i < wide.Length; i++)
            Assert.True(wide[i] != back[i], $"U+{(int)wide[i]:X4} came back");

        Assert.Equal("", CalcXor(""));
        Assert.Equal("", CalcXor(null));
    }

    [Fact]
    public void DigestIsTheSaltedSha256InUppercaseHex()
    {
        // Empty text has an empty digest, not the digest of the salt alone.
        Assert.Equal("", GetStringSha256Hash(""));
        Assert.Equal("", EncryptIt(""));

        // The Cyrillic sample makes sure the text is hashed as UTF-8 bytes; a single-byte encoding
        // would give another digest.
        foreach (var text in new[] { "0", "++R{123}", "Ёж" })
        {
            var expected = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text + BuildSalt)));
            var digest = GetStringSha256Hash(text);
            Assert.Equal(64, digest.Length);
            Assert.Equal(expected, digest);
            Assert.Matches("^[0-9A-F]{64}$", digest);
        }
    }

    [Fact]
    public void SevenIsStoredScrambledAndAnyChangedCharacterMakesItReadAsZero()
    {
        Progress.Save("gkeys", "7");

        var entry = Assert.Single(Store.Entries());
        Assert.Equal(5, entry.Key.Length);
        Assert.NotEqual("gkeys", entry.Key);
        Assert.Equal(CalcXor("gkeys"), entry.Key);
        // One character for the value, one for the # and 64 for the digest make 66.
        Assert.Equal(66, entry.StringValue.Length);
        Assert.Equal("7#" + GetStringSha256Hash("7"), CalcXor(entry.StringValue));
        Assert.Equal(7, Progress.LoadInt("gkeys"));

        var stored = entry.StringValue;
        // Tries the 127 other seven-bit characters at each of the 66 positions, which makes 8382
        // altered entries. The saved number is 7, so a result of 0 can only mean that the entry
        // was refused.
        for (int i = 0; i < stored.Length; i++)
        {
            for (char c = '\0'; c <= '\x7F'; c++)
            {
                if (c == stored[i]) continue;
                var altered = stored[..i] + c + stored[(i + 1)..];
                Store.SetString(entry.Key, altered);
                if (Progress.LoadInt("gkeys") != 0)
                    Assert.Fail($"character {i} changed to U+{(int)c:X4} still verifies");
            }
        }
        // Putting the original back shows that the refusals came from the altered text and that
        // nothing about them is remembered.
        Store.SetString(entry.Key, stored);
        Assert.Equal(7, Progress.LoadInt("gkeys"));
    }

    /// <summary>
    /// Each row departs from the stored form in one respect, such as the scrambling, the delimiter,
    /// the digest's letter case, its salt or the value it covers.
    /// </summary>
    public static TheoryData<string, Func<string>> NotVerifying => new()
    {
        { "written in the clear", () => "7#" + GetStringSha256Hash("7") },
        { "plain value alone", () => "7" },
        { "no delimiter", () => CalcXor("7" + GetStringSha256Hash("7")) },
        { "lowercase digest", () => CalcXor("7#" + GetStringSha256Hash("7").ToLowerInvariant()) },
        { "digest of another salt", () => CalcXor("7#" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("7" + new string('Q', 32))))) },
        { "digest of another value", () => CalcXor("7#" + GetStringSha256Hash("8")) },
        { "digest without salt", () => CalcXor("7#" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("7")))) },
        { "value not scrambled", () => "7#" + CalcXor(GetStringSha256Hash("7")) },
    };

    [Theory]
    [MemberData(nameof(NotVerifying))]
    public void EntriesNotInTheStoredFormReadAsDefaults(string what, Func<string> stored)
    {
        Store.SetString(CalcXor("k"), stored());
        // The entry exists in the store, so the defaults below come from failed verification and
        // not from a missing key.
        Assert.True(Progress.HasStored("k"), what);
        Assert.Equal("", Progress.LoadString("k"));
        Assert.Equal(0, Progress.LoadInt("k"));
        Assert.Equal(0f, Progress.LoadFloat("k"));
        Assert.False(Progress.LoadBool("k"));
    }

    [Fact]
    public void MissingAndIntegerEntriesReadAsEmpty()
    {
        Assert.False(Progress.HasStored("k"));
        Assert.Equal("", Progress.LoadString("k"));
        Store.SetInt(CalcXor("k"), 7); // the platform's integer kind is never a protected entry
        Assert.Equal(0, Progress.LoadInt("k"));
    }

    [Fact]
    public void EmptyValueExistsButReadsAsEmpty()
    {
        Progress.Save("k", "");
        Assert.True(Progress.HasStored("k"));
        // An empty value is written as an empty string with no # or digest, so its presence can be
        // told only by the key.
        Assert.Equal("", Store.GetString(CalcXor("k")));
        Assert.Equal("", Progress.LoadString("k"));
        Assert.Equal(0, Progress.LoadInt("k"));
        Assert.False(Progress.LoadBool("k"));
    }

    /// <summary>
    /// The # separates value from digest, so a value containing it cannot be split back correctly.
    /// Saving does not throw; the entry is written and then reads as empty.
    /// </summary>
    [Theory]
    [InlineData("#")]
    [InlineData("a#b")]
    [InlineData("7#")]
    [InlineData("Ёж")] // above 0x7F: does not survive the scrambling
    public void ValuesThatCannotBeStoredReadAsEmpty(string value)
    {
        Progress.Save("k", value);
        Assert.True(Progress.HasStored("k"));
        Assert.Equal("", Progress.LoadString("k"));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("True", false)]
    [InlineData("true", false)]
    [InlineData("01", false)]
    [InlineData(" 1", false)]
    [InlineData("11", false)]
    public void OnlyOneIsTrue(string stored, bool expected)
    {
        Progress.Save("flag", stored);
        // The text itself loads intact, so the false results come from the strict comparison with
        // 1 and not from verification.
        Assert.Equal(stored, Progress.LoadString("flag"));
        Assert.Equal(expected, Progress.LoadBool("flag"));
        Assert.Equal(expected, HashedToBool(stored));
    }

    /// <summary>
    /// Text that is not a whole number in int range gives 0 as an integer: 99999999999 is neither
    /// clamped nor wrapped, and 2.5 is not truncated to 2. Both still read as floats.
    /// </summary>
    [Theory]
    [InlineData("7", 7, 7f)]
    [InlineData("-12", -12, -12f)]
    [InlineData("2147483647", int.MaxValue, 2147483647f)]
    [InlineData("2.5", 0, 2.5f)]
    [InlineData("abc", 0, 0f)]       // only a cloud restore stores such text; it reads as 0, it does not throw
    [InlineData("99999999999", 0, 99999999999f)]
    [InlineData("1e", 0, 0f)]
    public void NumbersReadAsDecimalTextAndAnythingElseAsZero(string stored, int asInt, float asFloat)
    {
        Progress.Save("n", stored);
        Assert.Equal(asInt, Progress.LoadInt("n"));
        Assert.Equal(asFloat, Progress.LoadFloat("n"));
    }

    [Fact]
    public void ProgramTextSurvivesWithEveryCharacterItUses()
    {
        const string program = "+-LR^_{012}[345])";
        Progress.Save("Mazecode", program);
        // The 65 extra characters are the # and the 64 hex digits, so this 17-character program
        // takes 82.
        Assert.Equal(program.Length + 65, Store.GetString(CalcXor("Mazecode")).Length);
        Assert.Equal(program, Progress.LoadString("Mazecode"));
        Progress.Save("Mazecode", "+");
        Assert.Equal("+", Progress.LoadString("Mazecode")); // a save replaces the previous entry
        Assert.Single(Store.Entries());
    }
}
