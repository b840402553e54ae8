using System.Text.Json.Serialization;
using Orvandel.Platform;

namespace Orvandel.Core;

/// <summary>
/// The readers of the documents, made when the game is built: read by reflection instead, the first read of each
/// record kind builds its reader while the game starts.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false)]
[JsonSerializable(typeof(ConfigManager))]
[JsonSerializable(typeof(LanguageDocument))]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
