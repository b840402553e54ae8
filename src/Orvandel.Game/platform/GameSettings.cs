using Orvandel.Core;

namespace Orvandel.Platform;

/// <summary>The handful of settings the game needs beside its two documents (content/settings.json).</summary>
public sealed class GameSettings
{
    public const string DocumentName = "settings.json";

    /// <summary>The backend environment the cloud client connects to.</summary>
    public string backendEnvironmentId = "";
    public string advertAppId = "";
    public string advertSlotId = "";
    /// <summary>The fixed user identifier and extra text sent with every advert request.</summary>
    public string advertUserId = "";
    public string advertMediaExtra = "";
    /// <summary>The user value group of the advert mediation segment.</summary>
    public string advertUserValueGroup = "";
    public string platformGameId = "";
    public string communityLink = "";
    /// <summary>Our own backend server (http(s) address); empty plays on the embedded backend in the data directory.</summary>
    public string backendUrl = "";

    public static GameSettings Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException([$"{DocumentName}: not found at {path}"]);
        return Parse(File.ReadAllText(path));
    }

    /// <summary>Reads the settings; every field but the backend address must be given and not empty, and the addresses must be web addresses.</summary>
    public static GameSettings Parse(string json)
    {
        var problems = new List<string>();
        var s = ContentJson.Read<GameSettings>(json, DocumentName, problems);
        if (s != null)
        {
            foreach (var f in typeof(GameSettings).GetFields())
                if (!f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(backendUrl) && string.IsNullOrWhiteSpace((string?)f.GetValue(s)))
                    problems.Add($"{DocumentName}: {f.Name} is empty");
            if (!string.IsNullOrWhiteSpace(s.communityLink)
                && !(Uri.TryCreate(s.communityLink, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)))
                problems.Add($"{DocumentName}: communityLink is not an http(s) address");
            if (!string.IsNullOrWhiteSpace(s.backendUrl))
            {
                try { NetworkCloud.ParseAddress(s.backendUrl); }
                catch (ArgumentException e) { problems.Add($"{DocumentName}: backendUrl: {e.Message}"); }
            }
        }
        if (problems.Count > 0 || s == null) throw new ContentException(problems.Count > 0 ? problems : [$"{DocumentName}: could not be read"]);
        return s;
    }
}
