using System.Text.Json.Serialization;

namespace Marrowdice.Game.Resume;

/// <summary>
/// The saved match's JSON form, generated at build time (the published game has no run-time code generation). A
/// field left out or null where the form has none makes the text unreadable rather than a match with holes in it.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UseStringEnumConverter = true, WriteIndented = true,
    RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(SavedMatch))]
internal sealed partial class SavedMatchJson : JsonSerializerContext;
