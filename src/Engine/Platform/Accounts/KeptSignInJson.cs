using System.Text.Json.Serialization;

namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>The kept sign-in's JSON form, generated at build time (the published game has no run-time code generation).</summary>
[JsonSerializable(typeof(KeptSignIn.Grant))]
internal sealed partial class KeptSignInJson : JsonSerializerContext;
