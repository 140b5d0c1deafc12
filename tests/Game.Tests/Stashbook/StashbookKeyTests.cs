/*
 * Follows the install key through its life: drawn at the first Init, read back by later runs,
 * drawn again after DeleteAll, and recovered or replaced when its stored part is damaged. The
 * three-digit part is stored under RandKey, encrypted with the fixed key, so Init can read it
 * before the install key is known. Tests span several runs by calling Quit and then Run on the
 * same folder. The number given to a later run is usually one that must not turn up, which shows
 * that the key came from the store. The last tests check the key texts themselves.
 */
using System.Globalization;
using System.Text;
using Korvane.Engine;

namespace Korvane.Game.Tests.Stashbook;

public class StashbookKeyTests : StashbookTestBase
{
    static string RandKey => Texts.RandKey;

    [Fact]
    public void First_init_stores_a_three_digit_part_under_the_fixed_key_and_a_second_run_reads_everything_back()
    {
        var first = Run();
        SecureStashbook.Init();
        Assert.True(SecureStashbook.isInitialized());
        string key = SecureStashbook.privateKey!;
        Assert.Equal(8, key.Length);
        int part = int.Parse(Encoding.ASCII.GetString(DecryptRaw(FixedKey, first.Raw(RandKey))), CultureInfo.InvariantCulture);
        // The part must have three digits, since 4 + 3 + 1 characters make the 8 bytes of a DES
        // key.
        Assert.InRange(part, 100, 999);
        Assert.Equal(KeyFor(part), key);

        SecureStashbook.SetInt("TotalScores", 1400);
        SecureStashbook.SetFloat("Music", 0.7f);
        SecureStashbook.SetString("Player_Name", "Ann");
        Quit(first);

        // If this run drew a part instead of reading the stored one, it would take 111.
        Run(111);
        Assert.False(SecureStashbook.isInitialized());
        SecureStashbook.Init();
        Assert.Equal(key, SecureStashbook.privateKey);
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal(0.7f, SecureStashbook.GetFloat("Music"));
        Assert.Equal("Ann", SecureStashbook.GetString("Player_Name"));
    }

    [Fact]
    public void Delete_all_then_init_draws_a_new_part_and_the_old_values_are_gone()
    {
        // One draw for each Init. DES ignores the lowest bit of every key byte, so parts such as
        // 122 and 123 encrypt alike; 123 and 456 differ in more than that bit.
        var run = Run(123, 456);
        SecureStashbook.Init();
        SecureStashbook.SetInt("Coins", 5);

        SecureStashbook.DeleteAll();
        Assert.False(SecureStashbook.HasKey(RandKey));
        Assert.Equal(0, SecureStashbook.GetInt("Coins"));
        // DeleteAll removes the stored part but leaves the key in memory. Only the next Init draws
        // a new one.
        Assert.Equal(KeyFor(123), SecureStashbook.privateKey);

        SecureStashbook.Init();
        Assert.Equal(KeyFor(456), SecureStashbook.privateKey);
        Assert.Equal("456", Encoding.ASCII.GetString(DecryptRaw(FixedKey, run.Raw(RandKey))));
    }

    // Reads are remembered by their stored text; text written under the old key must not read as it did then.
    [Fact]
    public void A_value_read_under_the_old_key_is_not_what_its_text_reads_as_under_a_new_key()
    {
        var run = Run(123, 456);
        SecureStashbook.Init();
        SecureStashbook.SetInt("Coins", 5);
        Assert.Equal(5, SecureStashbook.GetInt("Coins"));
        SecureStashbook.SetInt("Coins", 7);
        // This read matters: it makes the store remember what the text for 7 decrypts to, which is
        // the memory that must not outlast the key.
        Assert.Equal(7, SecureStashbook.GetInt("Coins"));
        string old = run.Raw("Coins");

        SecureStashbook.DeleteAll();
        SecureStashbook.Init();
        run.SetRaw("Coins", old);
        // Only 7 is ruled out. Under the new key the text is expected to fail and give the default
        // of -1, but the test does not insist on it.
        Assert.NotEqual(7, SecureStashbook.GetInt("Coins", -1));
    }

    [Fact]
    public void Runtimes_side_by_side_keep_their_own_keys()
    {
        var a = Run(111);
        SecureStashbook.Init();
        // Built directly because Run uses the shared folder. It is therefore not in the fixture's
        // list and has to be disposed and deleted here. Its constructor makes it current, so the
        // Init below acts on b.
        var b = new StashbookRun(Folder + "-b", 222);
        try
        {
            SecureStashbook.Init();
            Assert.Equal(KeyFor(222), SecureStashbook.privateKey);

            a.Host.Runtime.MakeCurrent();
            Assert.Equal(KeyFor(111), SecureStashbook.privateKey);
            // Clears the state of a alone, as a is current; b must still be initialised when it
            // becomes current again.
            SecureStashbook.ResetForTests();
            Assert.False(SecureStashbook.isInitialized());

            b.Host.Runtime.MakeCurrent();
            Assert.True(SecureStashbook.isInitialized());
        }
        finally
        {
            b.Dispose();
            Directory.Delete(b.Host.DataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// A valid part is a number from 100 to 999 encrypted under the fixed key. "050" is refused
    /// although it has three digits: as the number 50 it would make a key of 7 characters, and
    /// "1234" would make one of 9.
    /// </summary>
    public static TheoryData<string, string> DamagedParts => new()
    {
        { "not base64", "@@@" },
        { "empty", "" },
        { "two digits", Encrypt(FixedKey, "12") },
        { "a leading zero", Encrypt(FixedKey, "050") },
        { "letters", Encrypt(FixedKey, "abc") },
        { "four digits", Encrypt(FixedKey, "1234") },
        { "another key", Encrypt("zzzz999z", "123") },
    };

    [Theory]
    [MemberData(nameof(DamagedParts))]
    public void A_damaged_part_with_nothing_to_recover_from_is_replaced_and_the_store_stays_usable(string what, string raw)
    {
        _ = what;
        var first = Run(777);
        // Planted before Init, in a store with no other values, so there is nothing a candidate
        // key could be tried on.
        first.SetRaw(RandKey, raw);
        SecureStashbook.Init();

        Assert.True(first.Log.Contains("could not be recovered", LogLevel.Warning));
        Assert.Equal(KeyFor(777), SecureStashbook.privateKey);
        Assert.Equal("777", Encoding.ASCII.GetString(DecryptRaw(FixedKey, first.Raw(RandKey))));
        SecureStashbook.SetInt("TotalScores", 1400);
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Quit(first);

        // KeyFor(888) here would mean that the replacement part had not been saved.
        var second = Run(888);
        SecureStashbook.Init();
        Assert.Equal(KeyFor(777), SecureStashbook.privateKey);
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Assert.False(second.Log.Contains("SecureStashbook", LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_part_is_recovered_from_the_values_it_encrypted()
    {
        var first = Run(321);
        SecureStashbook.Init();
        SecureStashbook.SetInt("TotalScores", 1400);
        SecureStashbook.SetFloat("Music", 0.7f);
        SecureStashbook.SetString("Player_Name", "Ann");
        SecureStashbook.SetString("Empty", "");
        // Neither this value, which no key can decrypt, nor the empty one may stop the recovery.
        first.SetRaw("Junk", "not base64 at all");
        // This decrypts under the fixed key but is no number, so the part is lost while the values
        // written under it stay intact.
        first.SetRaw(RandKey, Encrypt(FixedKey, "3x1"));
        Quit(first);

        var second = Run(999);
        SecureStashbook.Init();
        Assert.True(second.Log.Contains("recovered it", LogLevel.Warning));
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal(0.7f, SecureStashbook.GetFloat("Music"));
        Assert.Equal("Ann", SecureStashbook.GetString("Player_Name"));
        // The key need not equal KeyFor(321). Digits that differ only in the lowest bit, such as 0
        // and 1, give DES keys that encrypt alike, so 320 would read the same values. The test
        // therefore checks the values and carries this key over to the third run.
        string key = SecureStashbook.privateKey!;
        Assert.All(second.Log.Entries, e => Assert.DoesNotContain(key, e.Message));
        Quit(second);

        // The repaired part is stored, so the next run needs no repair.
        var third = Run(999);
        SecureStashbook.Init();
        Assert.Equal(key, SecureStashbook.privateKey);
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Assert.False(third.Log.Contains("SecureStashbook", LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_part_among_values_from_elsewhere_gets_a_new_part()
    {
        var run = Run(654);
        // The two values come from two different foreign keys, neither of them built from this
        // install's key texts, so no part fits them and the drawn 654 is used.
        run.SetRaw("TotalScores", Encrypt("zzzz999z", "1400"));
        run.SetRaw("Player_Name", Encrypt("yyyy888y", "Ann"));
        run.SetRaw(RandKey, "@@@");
        SecureStashbook.Init();
        Assert.True(run.Log.Contains("could not be recovered", LogLevel.Warning));
        Assert.Equal(KeyFor(654), SecureStashbook.privateKey);
        Assert.Equal(0, SecureStashbook.GetInt("TotalScores"));
    }

    [Fact]
    public void The_build_puts_valid_key_texts_in_the_assembly()
    {
        Assert.Equal((4, 3, 1, 8), (Texts.Prefix.Length, Texts.Rand.Length, Texts.Suffix.Length, Texts.RandKey.Length));
        Assert.Equal(Texts.RandKey, SecureStashbook.RAND_KEY);
    }

    /// <summary>
    /// Each row spoils one text and keeps the others acceptable: a missing or overlong prefix, a
    /// capital in the middle text, a digit as suffix, and a non-ASCII or empty preference name.
    /// </summary>
    [Theory]
    [InlineData(null, "abc", "d", "abcdefgh", "StashbookKeyPrefix")]
    [InlineData("abcde", "abc", "d", "abcdefgh", "StashbookKeyPrefix")]
    [InlineData("abcd", "aBc", "d", "abcdefgh", "StashbookKeyRand")]
    [InlineData("abcd", "abc", "1", "abcdefgh", "StashbookKeySuffix")]
    [InlineData("abcd", "abc", "d", "abcdéfgh", "StashbookRandKey")]
    [InlineData("abcd", "abc", "d", "", "StashbookRandKey")]
    public void Bad_key_texts_are_refused_with_the_property_named_and_the_text_withheld(
        string? prefix, string rand, string suffix, string randKey, string property)
    {
        var e = Assert.Throws<InvalidOperationException>(() => SecureStashbook.KeyTexts.Validate(prefix, rand, suffix, randKey));
        Assert.Contains(property, e.Message);
        // Texts of one character are passed over, since a single letter or digit can occur in the
        // wording of any message.
        foreach (var text in new[] { prefix, rand, suffix, randKey })
            if (!string.IsNullOrEmpty(text) && text.Length > 1) Assert.DoesNotContain(text, e.Message);
    }
}
