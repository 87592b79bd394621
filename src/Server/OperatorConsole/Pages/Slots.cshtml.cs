/*
 * Lists slot figures by UTC day, starting at the midnight 29 days back so that today is the
 * thirtieth day.
 */
namespace Marrowdice.Server.OperatorConsole.Pages;

public sealed class SlotsModel(ConsoleQueries queries, TimeProvider time) : OperatorPage
{
    public const int Days = 30;

    public IReadOnlyList<SlotDay> Rows { get; private set; } = [];

    public async Task OnGetAsync()
    {
        // Whole days since 1970; the integer division drops the time of day.
        var today = time.GetUtcNow().ToUnixTimeMilliseconds() / 86_400_000;
        Rows = await queries.SlotDaysAsync((today - Days + 1) * 86_400_000);
    }
}
