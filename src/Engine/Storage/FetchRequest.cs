using System.Text;

namespace QiaoKuai.Engine.Storage;

/// <summary>
/// One background read from the data folder. The game polls <see cref="IsDone"/> and
/// <see cref="Progress"/> each frame as it would a web request; tests await <see cref="Completion"/>.
/// Written by the reading thread, read by the main thread: <see cref="IsDone"/> is set last, so once it
/// reads true the bytes or the error are there.
/// </summary>
public sealed class FetchRequest
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _isDone;
    private volatile byte[]? _bytes;
    private volatile string? _error;
    private volatile string? _text;
    private long _bytesLoaded;
    private long _totalBytes;

    internal FetchRequest(string relativePath) => RelativePath = relativePath;

    public string RelativePath { get; }

    public bool IsDone => _isDone;

    /// <summary>0 to 1; it stays below 1 until the request is done, so "progress reached 1" means the data is there.</summary>
    public float Progress
    {
        get
        {
            if (_isDone)
            {
                return 1f;
            }

            var total = TotalBytes;
            return total <= 0 ? 0f : Math.Min(0.99f, (float)((double)BytesLoaded / total));
        }
    }

    public long BytesLoaded => Interlocked.Read(ref _bytesLoaded);

    /// <summary>The file's length once it is open; 0 before.</summary>
    public long TotalBytes => Interlocked.Read(ref _totalBytes);

    /// <summary>The file's contents once done without error; null otherwise.</summary>
    public byte[]? Bytes => _isDone ? _bytes : null;

    /// <summary>The contents as UTF-8 text (a leading byte order mark dropped); null until done or on error.</summary>
    public string? Text
    {
        get
        {
            var bytes = Bytes;
            if (bytes is null)
            {
                return null;
            }

            // Decoded once; two threads racing here make equal strings, so either may win.
            return _text ??= new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(
                bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);
        }
    }

    /// <summary>Null on success; what went wrong otherwise.</summary>
    public string? Error => _isDone ? _error : null;

    /// <summary>Completes when the request is done, successful or not; it never faults.</summary>
    public Task Completion => _completion.Task;

    internal void Begin(long totalBytes) => Interlocked.Exchange(ref _totalBytes, totalBytes);

    internal void Report(long bytesLoaded) => Interlocked.Exchange(ref _bytesLoaded, bytesLoaded);

    internal void Succeed(byte[] bytes)
    {
        _bytes = bytes;
        Interlocked.Exchange(ref _bytesLoaded, bytes.LongLength);
        Finish();
    }

    internal void Fail(string error)
    {
        _error = error;
        Finish();
    }

    private void Finish()
    {
        _isDone = true;
        _completion.TrySetResult();
    }
}
