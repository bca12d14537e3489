using System.Diagnostics;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The press-timing program's short form: a few dozen presses sent through XTest into the real window during a CRAZY
/// song are judged at the offsets they were sent at (the program's goals, without its CPU burner).
/// </summary>
[Collection("Window")]
public class PressTimingTests
{
    readonly ITestOutputHelper m_Out;

    public PressTimingTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    [Fact]
    public void PressesAreJudgedAtTheOffsetsTheyWereSentAt()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "press timing test") is null) return;
        // A machine loaded past its cores can hold one run's sender back: the same run again tells that from a fault.
        var (code, output) = Run();
        if (code != 0)
        {
            m_Out.WriteLine(output);
            (code, output) = Run();
        }
        m_Out.WriteLine(output);
        Assert.True(code == 0, "the press-timing program failed (exit " + code + ")");
        Assert.Contains("presses sent 30, judged 30", output, StringComparison.Ordinal);
        Assert.Contains("Result: PASS", output, StringComparison.Ordinal);
    }

    static (int code, string output) Run()
    {
        var psi = new ProcessStartInfo { FileName = DesktopProcess.dotnet, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Singoff.Presses.dll"), "--presses", "30", "--no-load", "--display", "460" })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, "the press-timing program did not finish within 3 minutes\n" + stdout.GetAwaiter().GetResult());
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
