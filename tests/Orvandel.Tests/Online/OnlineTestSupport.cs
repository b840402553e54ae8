using Orvandel.Engine.Platform;

namespace Orvandel.Tests.Online;

sealed class OnlineClock(long ms) : IClock
{
    public long UtcMilliseconds { get; set; } = ms;
    public DateTime LocalNow => DateTimeOffset.FromUnixTimeMilliseconds(UtcMilliseconds).DateTime;
}

/// <summary>A fresh directory for one test's database files, removed afterwards.</summary>
sealed class TempDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "orvandel-online-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(path);
    public string File(string name) => Path.Combine(path, name);
    public void Dispose()
    {
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
