namespace Marrowdice.Server.Operations;

/// <summary>
/// Endpoint metadata of the console, health and metrics routes: they answer only on the operator's address, and
/// nothing else answers there.
/// </summary>
public sealed class OperatorOnly
{
    public static readonly OperatorOnly Instance = new();

    private OperatorOnly()
    {
    }

    public static TBuilder For<TBuilder>(TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(Instance);

    /// <summary>Answers 404 for a route matched on the other address than its own.</summary>
    public static void UseAddressSplit(IApplicationBuilder app) => app.Use((http, next) =>
    {
        var endpoint = http.GetEndpoint();
        if (endpoint is null) return next(http);
        var forOperator = endpoint.Metadata.GetMetadata<OperatorOnly>() is not null;
        if (forOperator == ServiceAddresses.IsOperatorConnection(http)) return next(http);
        http.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    });
}
