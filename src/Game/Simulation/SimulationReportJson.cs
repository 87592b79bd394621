using System.Text.Json.Serialization;

namespace Marrowdice.Game.Simulation;

/// <summary>The report's JSON form, generated at build time (the published game has no run-time code generation).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(SimulationReport))]
internal sealed partial class SimulationReportJson : JsonSerializerContext;
