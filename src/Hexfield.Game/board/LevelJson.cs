using System.Text.Json.Serialization;

namespace Hexfield.Game;

/// <summary>How level files are read and written: generated at build time, so the native build needs no reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(GridData))]
public sealed partial class LevelJson : JsonSerializerContext;
