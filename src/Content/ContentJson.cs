using System.Text.Json.Serialization;
using Hookblade.Content.LevelFiles;
using Hookblade.Content.PaletteFiles;
using Hookblade.Content.SoundFiles;
using Hookblade.Content.TitanKinds;

namespace Hookblade.Content;

/// <summary>Serializer metadata for the content files, made at compile time so the first read at boot pays no reflection.</summary>
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(PaletteFile))]
[JsonSerializable(typeof(SoundFile))]
[JsonSerializable(typeof(TitanKindFile))]
internal sealed partial class ContentJson : JsonSerializerContext;
