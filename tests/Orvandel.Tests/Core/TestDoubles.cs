/*
 * Replaces stored preferences and random numbers with in-memory versions whose state a test can
 * set up and read back.
 */
using Orvandel.Engine.Platform;

namespace Orvandel.Tests.Core;

sealed class TestPrefs : IPreferences
{
    public readonly Dictionary<string, object> Values = new();
    /// <summary>
    /// Counts the Set calls; DeleteKey and Save leave it alone.
    /// </summary>
    public int Writes;

    /// <summary>
    /// The cast unboxes, so a key read as another type than it was set with throws
    /// InvalidCastException; the default is for missing keys.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? (int)v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) ? (float)v : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? (string)v : defaultValue;
    public void SetInt(string key, int value) { Values[key] = value; Writes++; }
    public void SetFloat(string key, float value) { Values[key] = value; Writes++; }
    public void SetString(string key, string value) { Values[key] = value; Writes++; }
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void Save() { }
}


/// <summary>Returns the scripted integers in turn and records the ranges asked for.</summary>
sealed class TestRandom(params int[] ints) : IRandomSource
{
    readonly Queue<int> next = new(ints);
    public readonly List<(int min, int max)> IntRanges = new();

    public float Value => 0.5f;
    public float Range(float min, float max) => (min + max) / 2;
    public int Range(int min, int max)
    {
        IntRanges.Add((min, max));
        // Scripted numbers are returned without a check against the range; once they run out, min
        // is returned.
        return next.Count > 0 ? next.Dequeue() : min;
    }
}
