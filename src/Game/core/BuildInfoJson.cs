using System.Text.Json.Serialization;

namespace Wrecktown.Game.Core;

/// <summary>
/// Reads <see cref="BuildInfo"/> with code generated at build time: the reflection-based reader costs about 50 ms
/// of the first frame on its first use (its metadata and converters are made at run time).
/// </summary>
[JsonSerializable(typeof(BuildInfo))]
internal sealed partial class BuildInfoJson : JsonSerializerContext;
