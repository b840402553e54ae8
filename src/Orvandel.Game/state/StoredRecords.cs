using System.Globalization;
using Orvandel.Engine.Platform;

namespace Orvandel.State;

/// <summary>A stored record that could not be read, and the key its text was kept under.</summary>
public sealed record UnreadableSave(string key, string backupKey, string problem);

/// <summary>
/// Reads and writes the records kept as text in the preferences store. A text that does not read as its
/// record is never lost: it is kept under "&lt;key&gt;.corrupt-&lt;local time&gt;", the key itself is cleared,
/// the problem is announced (the screens show it as a reminder) and the caller goes on with a fresh record.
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
    public T? Read<T>(string key) where T : class, new()
    {
        if (!Has(key))
            return null;
        string text = prefs.GetString(key, "");
        try
        {
            return StoredJson.Read<T>(text);
        }
        catch (StoredTextException e)
        {
            KeepAside(key, text, e.Message);
            return null;
        }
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
        string stamp = clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = $"{key}.corrupt-{stamp}";
        for (int n = 1; prefs.HasKey(backup); n++)
            backup = $"{key}.corrupt-{stamp}-{n}";
        prefs.SetString(backup, text);
        // Cleared so that the next start does not find, keep and announce the same text again.
        prefs.DeleteKey(key);
        prefs.Save();
        var notice = new UnreadableSave(key, backup, problem);
        unreadable.Add(notice);
        SaveUnreadable?.Invoke(notice);
    }
}
