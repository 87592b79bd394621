using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// What the push channel sends and takes, generated at build time: the published game is compiled ahead of time and
/// has no reflection-based serialisation.
/// </summary>
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(string))]
internal sealed partial class PushJson : JsonSerializerContext;
