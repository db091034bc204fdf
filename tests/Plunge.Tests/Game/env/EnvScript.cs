using System.Diagnostics;

namespace Plunge.Tests;

/// <summary>
/// A Python learner in its own process (tools/learner on its path, so it can import plunge_env) that drives
/// this build's Plunge.dll in environment mode; its output lines and exit code.
/// </summary>
static class EnvScript
{
    public static string Game => Path.Combine(AppContext.BaseDirectory, "Plunge.dll");

    public static string Tools => Path.Combine(PythonPeer.RepoRoot, "tools", "learner");

    public static (int Code, string[] Out, string Err) Run(string script, params string[] args) =>
        RunFile(null, script, args);

    /// <summary>Runs the text <paramref name="script"/> with <paramref name="input"/> on its standard input.</summary>
    public static (int Code, string[] Out, string Err) RunWithInput(string script, string input, params string[] args) =>
        RunFile(null, script, args, input);

    /// <summary>Runs a script file (or, with <paramref name="file"/> null, the text <paramref name="script"/>).</summary>
    public static (int Code, string[] Out, string Err) RunFile(string? file, string script, params string[] args) =>
        RunFile(file, script, args, null);

    static (int Code, string[] Out, string Err) RunFile(string? file, string script, string[] args, string? input)
    {
        var start = new ProcessStartInfo(PythonPeer.Python!)
        {
            RedirectStandardInput = input != null,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (file != null) start.ArgumentList.Add(file);
        else
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(script);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["PYTHONPATH"] = Tools;
        using var p = Process.Start(start)!;
        if (input != null)
        {
            p.StandardInput.Write(input);
            p.StandardInput.Close();
        }
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(240)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the learner script did not end in time: " + err.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries), err.Result);
    }
}
