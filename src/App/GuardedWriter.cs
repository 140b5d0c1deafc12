using System.Text;

namespace Korvane.App;

/// <summary>
/// A console stream that cannot throw: the first failed write (a full disk, a closed pipe) is kept in
/// <see cref="Failure"/>, reported once through <see cref="Failed"/>, and everything after it is dropped.
/// </summary>
internal sealed class GuardedWriter : TextWriter
{
    readonly TextWriter _inner;

    public GuardedWriter(TextWriter inner) => _inner = inner;

    /// <summary>Why the first write failed; null while every write went through.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised once, at the first failed write.</summary>
    public event Action? Failed;

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value) => Guard(() => _inner.Write(value));
    public override void Write(string? value) => Guard(() => _inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => _inner.Write(buffer, index, count));
    public override void WriteLine() => Guard(() => _inner.WriteLine());
    public override void WriteLine(string? value) => Guard(() => _inner.WriteLine(value));
    public override void Flush() => Guard(_inner.Flush);

    void Guard(Action write)
    {
        if (Failure != null) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A closed descriptor comes as "access denied" wrapping the real cause.
            Failure = (e.InnerException as IOException ?? e).Message;
            Failed?.Invoke();
        }
    }
}
