using System.Globalization;
using Orvandel.Engine.Platform;

namespace Orvandel.State;

/// <summary>
/// A stored record that could not be read whole: the key its text was kept under, what was wrong, and the
/// copy of the store file as it was (null for a store kept only in memory).
/// </summary>
public sealed record UnreadableSave(string key, string backupKey, string problem, string? fileCopy = null, bool repaired = false);

/// <summary>
/// Reads and writes the records kept as text in the preferences store. A text that does not read as its
/// record is never lost: it is kept under "&lt;key&gt;.corrupt-&lt;local time&gt;", the key itself is cleared,
/// the problem is announced (the screens show it in a dialog) and the caller goes on with a fresh record.
/// A text that reads except for some fields keeps the rest: those fields start fresh, the text as it was is
/// kept the same way, and the problem is announced.
/// </summary>
public sealed class StoredRecords
{
    readonly IPreferences prefs;
    readonly IClock clock;

    /// <summary>Every unreadable save found so far, oldest first (a screen opened later can still show them).</summary>
    public readonly List<UnreadableSave> unreadable = new();

    /// <summary>Raised when a stored text could not be read and was kept aside.</summary>
    public event Action<UnreadableSave>? SaveUnreadable;

    public StoredRecords(IPreferences prefs, IClock clock)
    {
        this.prefs = prefs;
        this.clock = clock;
    }

    public IPreferences Prefs => prefs;

    /// <summary>True when the key holds a non-empty text (an empty text counts as absent).</summary>
    public bool Has(string key) => prefs.HasKey(key) && !string.IsNullOrEmpty(prefs.GetString(key, ""));

    /// <summary>The record under <paramref name="key"/>, or null when the key is absent, empty or unreadable.</summary>
    public T? Read<T>(string key) where T : class, new() => Read<T>(key, null);

    /// <summary>
    /// As <see cref="Read{T}(string)"/>, and <paramref name="check"/> then sets the record's values into their
    /// ranges, naming what it changed; one notice covers both.
    /// </summary>
    public T? Read<T>(string key, Func<T, List<string>>? check) where T : class, new()
    {
        if (!Has(key))
            return null;
        string text = prefs.GetString(key, "");
        try
        {
            var problems = new List<string>();
            var record = StoredJson.ReadFieldByField<T>(text, problems);
            if (check != null) problems.AddRange(check(record));
            if (problems.Count > 0)
                Report(key, text, string.Join("; ", problems));
            return record;
        }
        catch (StoredTextException e)
        {
            KeepAside(key, text, e.Message);
            return null;
        }
    }

    /// <summary>
    /// A record read with some fields set right (a wrong type, an out-of-range value): the text as stored is
    /// kept under a backup key, and the problem is announced. The caller goes on with the repaired record.
    /// </summary>
    public void Report(string key, string text, string problem)
    {
        string? copy = (prefs as FilePreferences)?.KeepCopy();
        string backup = BackupKey(key);
        prefs.SetString(backup, text);
        prefs.Save();
        var notice = new UnreadableSave(key, backup, problem, copy, repaired: true);
        unreadable.Add(notice);
        SaveUnreadable?.Invoke(notice);
    }

    string BackupKey(string key)
    {
        string stamp = clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = $"{key}.corrupt-{stamp}";
        for (int n = 1; prefs.HasKey(backup); n++)
            backup = $"{key}.corrupt-{stamp}-{n}";
        return backup;
    }

    /// <summary>Writes the record under <paramref name="key"/> and flushes the store.</summary>
    public void Write<T>(string key, T value) where T : class, new()
    {
        prefs.SetString(key, StoredJson.Write(value));
        prefs.Save();
    }

    public void Delete(string key)
    {
        prefs.DeleteKey(key);
        prefs.Save();
    }

    void KeepAside(string key, string text, string problem)
    {
        string? copy = (prefs as FilePreferences)?.KeepCopy();
        string backup = BackupKey(key);
        prefs.SetString(backup, text);
        // Cleared so that the next start does not find, keep and announce the same text again.
        prefs.DeleteKey(key);
        prefs.Save();
        var notice = new UnreadableSave(key, backup, problem, copy);
        unreadable.Add(notice);
        SaveUnreadable?.Invoke(notice);
    }
}
