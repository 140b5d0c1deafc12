/*
 * Checks the encrypted preference store through its getters and setters and, beneath them, through
 * the raw text in the runtime's preferences. A test opens a run, which makes its runtime current,
 * and then calls Init, which settles the install key; one test leaves Init out to show what
 * happens without it. Passing a number to Run fixes the random part of the key, so the expected
 * cipher text can be worked out with KeyFor and Encrypt. Damaged values are planted with SetRaw,
 * past the store's own encryption.
 */
using System.Security.Cryptography;
using System.Text;
using Korvane.Engine;

namespace Korvane.Game.Tests.Stashbook;

public class SecureStashbookTests : StashbookTestBase
{
    [Fact]
    public void Values_of_every_type_round_trip()
    {
        Run();
        SecureStashbook.Init();
        int[] ints = { 0, 3, -5, 1400, int.MinValue, int.MaxValue };
        float[] floats = { 0f, 0.7f, 100f, 250f, -1.5f, 0.123456789f, 1e-7f, float.MaxValue, float.NegativeInfinity };
        string[] strings = { "", "Ann", "a b\tc\n\"quoted\" \\ 100%", new string('x', 1000) };

        for (int i = 0; i < ints.Length; i++) SecureStashbook.SetInt("i" + i, ints[i]);
        for (int i = 0; i < floats.Length; i++) SecureStashbook.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < strings.Length; i++) SecureStashbook.SetString("s" + i, strings[i]);
        SecureStashbook.SetBool("yes", true);
        SecureStashbook.SetBool("no", false);

        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], SecureStashbook.GetInt("i" + i));
        // Compared without tolerance, so the stored text has to carry enough digits to restore the
        // exact float, for 0.123456789f and 1e-7f as much as for 250.
        for (int i = 0; i < floats.Length; i++) Assert.Equal(floats[i], SecureStashbook.GetFloat("f" + i));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], SecureStashbook.GetString("s" + i));
        Assert.True(SecureStashbook.GetBool("yes"));
        Assert.False(SecureStashbook.GetBool("no"));
        // Booleans are kept as integers, so a stored true can also be read as 1.
        Assert.Equal(1, SecureStashbook.GetInt("yes"));
        Assert.True(float.IsNaN(RoundTrip(float.NaN)));
    }

    static float RoundTrip(float v)
    {
        SecureStashbook.SetFloat("tmp", v);
        return SecureStashbook.GetFloat("tmp");
    }

    [Fact]
    public void Stored_text_is_base64_of_des_ecb_under_the_install_key_and_keys_stay_in_the_clear()
    {
        var run = Run(417);
        SecureStashbook.Init();
        SecureStashbook.SetInt("TotalScores", -5);

        string raw = run.Raw("TotalScores");
        // Two characters are padded to one DES block of 8 bytes, and base64 turns 8 bytes into 12
        // characters.
        Assert.Equal(12, raw.Length);
        Assert.Equal("-5", Encoding.ASCII.GetString(DecryptRaw(KeyFor(417), raw)));
        // ECB uses no initialisation vector, so the same text under the same key always gives the
        // same result and can be compared directly.
        Assert.Equal(Encrypt(KeyFor(417), "-5"), raw);
        Assert.Equal(-5, SecureStashbook.GetInt("TotalScores"));
    }

    [Fact]
    public void The_empty_string_is_one_block_of_padding_and_reads_back_empty()
    {
        var run = Run(250);
        SecureStashbook.Init();
        SecureStashbook.SetString("Player_Name", "");

        string raw = run.Raw("Player_Name");
        Assert.Equal(12, raw.Length);
        // PKCS7 fills a block with n bytes of value n, so eight 8s mean a block that holds no text
        // at all. PaddingMode.None keeps the padding in the result so that it can be seen.
        Assert.Equal(Enumerable.Repeat((byte)8, 8), DecryptRaw(KeyFor(250), raw, PaddingMode.None));
        Assert.Equal("", SecureStashbook.GetString("Player_Name"));
        Assert.Equal("", SecureStashbook.GetString("Player_Name", "fallback"));
    }

    /// <summary>
    /// Text is written as UTF-8 but read as ASCII, where a byte above 127 becomes a question mark.
    /// In "Łódź" three letters take two bytes each and the d takes one, hence "????d??"; the flag
    /// takes four.
    /// </summary>
    [Theory]
    [InlineData("Zoë", "Zo??")]
    [InlineData("Renée 2", "Ren??e 2")]
    [InlineData("Łódź", "????d??")]
    [InlineData("🏁", "????")]
    public void Letters_outside_ascii_read_back_as_one_question_mark_per_utf8_byte(string written, string read)
    {
        Run();
        SecureStashbook.Init();
        SecureStashbook.SetString("Player_Name", written);
        Assert.Equal(read, SecureStashbook.GetString("Player_Name"));
    }

    [Fact]
    public void Missing_keys_read_as_the_defaults()
    {
        Run();
        SecureStashbook.Init();
        Assert.Equal(0, SecureStashbook.GetInt("Coins"));
        Assert.Equal(0f, SecureStashbook.GetFloat("Music"));
        Assert.Equal("", SecureStashbook.GetString("Player_Name"));
        Assert.False(SecureStashbook.GetBool("Display FPS"));
        Assert.Equal(7, SecureStashbook.GetInt("Coins", 7));
        Assert.Equal(0.5f, SecureStashbook.GetFloat("Music", 0.5f));
        Assert.Equal("Ann", SecureStashbook.GetString("Player_Name", "Ann"));
        Assert.True(SecureStashbook.GetBool("Display FPS", true));
        // Reading with a default does not store that default.
        Assert.False(SecureStashbook.HasKey("Coins"));
    }

    /// <summary>
    /// The rows fail at different stages: base64 decoding, block length ("AAAA" is 3 bytes, not a
    /// multiple of 8), decryption under the wrong key, and number parsing of text that decrypts
    /// well. The member is static because xUnit reads it without a test instance, so what it calls
    /// must be static too.
    /// </summary>
    public static TheoryData<string, string> DamagedValues => new()
    {
        { "not base64", "%%% not base64 %%%" },
        { "a partial block", "AAAA" },
        { "written by another install", Encrypt("zzzz999z", "1400") },
        { "text that is no number", Encrypt(KeyFor(555), "many") },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void Damaged_values_read_as_the_defaults_and_are_left_alone(string what, string raw)
    {
        // The label only tells the rows apart in the test output.
        _ = what;
        var run = Run(555);
        SecureStashbook.Init();
        run.SetRaw("v", raw);

        Assert.Equal(9, SecureStashbook.GetInt("v", 9));
        Assert.Equal(0, SecureStashbook.GetInt("v"));
        Assert.Equal(2.5f, SecureStashbook.GetFloat("v", 2.5f));
        Assert.True(SecureStashbook.GetBool("v", true));
        Assert.False(SecureStashbook.GetBool("v"));
        // A failed read must not repair or delete the value. With error logging left at its
        // default, nothing is logged as an error either.
        Assert.Equal(raw, run.Raw("v"));
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_true_default_wins_even_over_a_stored_zero()
    {
        Run();
        SecureStashbook.Init();
        SecureStashbook.SetBool("b", false);
        // A default of true gives true for a stored 0 as well as for a missing key, so a stored
        // false shows only when the default is false.
        Assert.True(SecureStashbook.GetBool("b", true));
        SecureStashbook.SetInt("b", 3);
        // True is exactly 1, not any number other than zero, so 3 reads as false.
        Assert.False(SecureStashbook.GetBool("b"));
    }

    [Fact]
    public void With_error_logging_on_a_damaged_read_is_logged_without_the_key()
    {
        var run = Run(555);
        SecureStashbook.Init();
        SecureStashbook.setLogErrorsEnabled(true);
        run.SetRaw("Coins", Encrypt("zzzz999z", "12"));
        // This value decrypts properly and fails only as a number, while the one above was written
        // under a different key. Both kinds must be logged.
        run.SetRaw("Music", Encrypt(KeyFor(555), "loud"));

        Assert.Equal(0, SecureStashbook.GetInt("Coins"));
        Assert.Equal(0f, SecureStashbook.GetFloat("Music"));
        // A missing key is not damage, so this read adds nothing and the count below stays at two.
        Assert.Equal("", SecureStashbook.GetString("Nope", ""));

        var errors = run.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("'Coins'", errors[0]);
        Assert.Contains("'Music'", errors[1]);
        // The keys are looked for in entries of every level, not just in the errors.
        Assert.All(run.Log.Entries, e => Assert.DoesNotContain(KeyFor(555), e.Message));
        Assert.All(run.Log.Entries, e => Assert.DoesNotContain(FixedKey, e.Message));
    }

    [Fact]
    public void Before_init_writes_fail_loudly_and_reads_give_defaults()
    {
        var run = Run();
        // The value is readable under the fixed key, so a read that fell back on that key before
        // Init would give 5 instead of 0.
        run.SetRaw("Coins", Encrypt(FixedKey, "5"));
        Assert.False(SecureStashbook.isInitialized());
        var e = Assert.Throws<InvalidOperationException>(() => SecureStashbook.SetInt("Coins", 1));
        Assert.Contains("Init", e.Message);
        Assert.Equal(0, SecureStashbook.GetInt("Coins"));
        Assert.Equal("", SecureStashbook.GetString("Coins"));
    }

    [Fact]
    public void Housekeeping_reaches_the_store_with_keys_unchanged()
    {
        var run = Run();
        SecureStashbook.Init();
        SecureStashbook.SetInt("Car 1", 3);
        Assert.True(SecureStashbook.HasKey("Car 1"));
        // The preferences are asked directly, which shows that the key name is stored as given,
        // neither encrypted nor prefixed.
        Assert.True(run.Host.Runtime.Prefs.HasKey("Car 1"));
        SecureStashbook.DeleteKey("Car 1");
        Assert.False(SecureStashbook.HasKey("Car 1"));
        SecureStashbook.SetInt("Coins", 3);
        SecureStashbook.Save();
        Assert.False(run.Host.Runtime.Prefs.HasUnsavedChanges);
    }
}
