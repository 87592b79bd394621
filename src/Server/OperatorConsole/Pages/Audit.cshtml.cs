/*
 * Fills Rows with up to PageSize audit entries; before comes from the request and is null when
 * absent.
 */
using Marrowdice.Server.Operations;

namespace Marrowdice.Server.OperatorConsole.Pages;

public sealed class AuditModel(AuditLog audit) : OperatorPage
{
    public const int PageSize = 100;

    public IReadOnlyList<AuditRow> Rows { get; private set; } = [];

    public async Task OnGetAsync(long? before) => Rows = await audit.ReadAsync(before, PageSize);
}
