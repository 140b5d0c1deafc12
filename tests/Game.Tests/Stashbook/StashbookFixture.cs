/*
 * Gives the stash tests a runtime over a temporary folder, and their own DES code to check the
 * store against. Run opens the folder and makes its runtime current, Quit ends a run so that
 * another can open the same folder, and Dispose ends what is left and deletes the folder.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Korvane.Engine;

namespace Korvane.Game.Tests.Stashbook;

/// <summary>A headless runtime whose preference folder may outlive it, so a second "run" can open the same folder.</summary>
public sealed class StashbookRun : IDisposable
{
    public StashbookRun(string folder, params int[] draws)
    {
        Host = new HeadlessHost(dataDirectory: folder);
        Host.Runtime.MakeCurrent();
        if (draws.Length > 0)
        {
            var queue = new Queue<int>(draws);
            // Each draw is handed out once, in order; one draw more than the test supplied throws
            // from the empty queue.
            SecureStashbook.SetRandomSourceForTests(queue.Dequeue);
        }
    }

    public HeadlessHost Host { get; }
    public Log Log => Host.Log;
    public string Raw(string key) => Host.Runtime.Prefs.GetString(key);
    public void SetRaw(string key, string value) => Host.Runtime.Prefs.SetString(key, value);

    bool _disposed;

    public void Dispose()
    {
        // Quit disposes a run that stays in the fixture's list, so the fixture's Dispose reaches
        // it a second time.
        if (_disposed) return;
        _disposed = true;
        Host.Dispose();
    }
}

public abstract class StashbookTestBase : IDisposable
{
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "korvane-stash-" + Guid.NewGuid().ToString("N"));
    readonly List<StashbookRun> _runs = new();

    private protected static readonly SecureStashbook.KeyTexts Texts = SecureStashbook.KeyTexts.FromAssembly();
    /// <summary>
    /// Both keys are 4 + 3 + 1 = 8 ASCII characters, the length DES needs. They differ in the
    /// middle: fixed text here, the install's three digits in KeyFor.
    /// </summary>
    protected static string FixedKey => Texts.Prefix + Texts.Rand + Texts.Suffix;
    protected static string KeyFor(int part) => Texts.Prefix + part.ToString(CultureInfo.InvariantCulture) + Texts.Suffix;

    protected StashbookRun Run(params int[] draws)
    {
        var run = new StashbookRun(Folder, draws);
        _runs.Add(run);
        return run;
    }

    /// <summary>Ends a run as quitting the game would: the store is saved and the static state is gone.</summary>
    protected static void Quit(StashbookRun run)
    {
        // The stash state belongs to the current runtime, so this run must be current or the reset
        // would clear another one's.
        run.Host.Runtime.MakeCurrent();
        SecureStashbook.ResetForTests();
        run.Dispose();
    }

    protected static string Encrypt(string key, string plain)
    {
        using var des = DES.Create();
        des.Key = Encoding.ASCII.GetBytes(key);
        return Convert.ToBase64String(des.EncryptEcb(Encoding.UTF8.GetBytes(plain), PaddingMode.PKCS7));
    }

    protected static byte[] DecryptRaw(string key, string base64, PaddingMode padding = PaddingMode.PKCS7)
    {
        using var des = DES.Create();
        des.Key = Encoding.ASCII.GetBytes(key);
        return des.DecryptEcb(Convert.FromBase64String(base64), padding);
    }

    public void Dispose()
    {
        foreach (var r in _runs) r.Dispose();
        // A folder that was never created also ends up here, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
