using System.Diagnostics;

namespace Marrowdice.Server.Bench;

/// <summary>Processes' CPU time and memory as Linux's /proc tells them, and their cores (taskset).</summary>
public static class ProcFigures
{
    // Linux counts CPU time in /proc in ticks of 1/100 s on every architecture it runs on here.
    private const double TicksPerSecond = 100;

    /// <summary>A process's CPU time; with its children, those it has waited for and those still running (PostgreSQL's backends).</summary>
    public static TimeSpan CpuTime(int pid, bool children = false)
    {
        var fields = Stat(pid);
        var ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
        if (children)
        {
            ticks += long.Parse(fields[13]) + long.Parse(fields[14]);
            foreach (var child in Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(n => n!.All(char.IsAsciiDigit)))
            {
                try
                {
                    var childFields = Stat(int.Parse(child!));
                    if (int.Parse(childFields[1]) == pid) ticks += long.Parse(childFields[11]) + long.Parse(childFields[12]);
                }
                catch (IOException)
                {
                    // It ended meanwhile: its time is its parent's now.
                }
            }
        }
        return TimeSpan.FromSeconds(ticks / TicksPerSecond);
    }

    /// <summary>Resident memory now and at its highest, in MB.</summary>
    public static (long Resident, long Peak) Memory(int pid)
    {
        var status = File.ReadAllLines($"/proc/{pid}/status");
        long Kb(string field) => long.Parse(status.First(l => l.StartsWith(field + ":")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return (Kb("VmRSS") / 1024, Kb("VmHWM") / 1024);
    }

    /// <summary>Keeps a process, every thread it has and every one they start, on these cores ("0-3", "4,5").</summary>
    public static void Pin(int pid, string cores, bool children = false)
    {
        var pids = new List<int> { pid };
        if (children)
            pids.AddRange(Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(n => n!.All(char.IsAsciiDigit)).Select(int.Parse!)
                .Where(p => { try { return int.Parse(Stat(p)[1]) == pid; } catch (IOException) { return false; } }));
        foreach (var p in pids)
        {
            using var taskset = Process.Start(new ProcessStartInfo("taskset", ["-a", "-cp", cores, $"{p}"]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            taskset.WaitForExit();
            if (taskset.ExitCode != 0) throw new InvalidOperationException($"taskset could not pin {p} to {cores}: {taskset.StandardError.ReadToEnd()}");
        }
    }

    /// <summary>The load average over the last minute.</summary>
    public static string LoadAverage => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    // The fields after the command's name, from the state (the third field) on.
    private static string[] Stat(int pid)
    {
        var text = File.ReadAllText($"/proc/{pid}/stat");
        return text[(text.LastIndexOf(')') + 2)..].Split(' ');
    }
}
