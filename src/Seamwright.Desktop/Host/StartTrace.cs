using System.Diagnostics;
using System.Globalization;

namespace Seamwright.Desktop.Host;

/// <summary>
/// A developer's tool for start-up (<c>SEAMWRIGHT_TRACE=start</c>): each step of start-up is written to stderr with
/// the milliseconds since the process started, so that a slow start shows which step it waits on.
/// </summary>
internal static class StartTrace
{
    private static readonly bool s_on = DeveloperTrace.Start;
    private static readonly long s_processStart = s_on ? ProcessStartTimestamp() : 0;

    public static void Mark(string step)
    {
        if (!s_on) return;
        double ms = Stopwatch.GetElapsedTime(s_processStart).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seamwright: start {ms,7:0.0} ms  {step} (thread {Environment.CurrentManagedThreadId}; compiling on it {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount(true)} methods; in all {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms)"));
    }

    // the process's start on the stopwatch's clock, known to about a hundredth of a second
    private static long ProcessStartTimestamp()
    {
        double ago = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        return Stopwatch.GetTimestamp() - (long)(ago * Stopwatch.Frequency);
    }
}
