using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orbfall.Game.Towers;

/// <summary>
/// The reader of a level's settings file, made at build time: names in any case, comments and
/// trailing commas allowed, enums by their names. Generated rather than found by reflection, so
/// the game compiled ahead of time (where reflection over unreferenced members is gone) reads the
/// same files the same way.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(LevelSettings))]
internal sealed partial class LevelSettingsJson : JsonSerializerContext;
