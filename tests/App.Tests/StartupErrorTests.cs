/*
 * Starts the game as a child process with one thing broken and checks how it gives up: its exit
 * code and what it prints on stderr. Two theories do this, one for settings and content reached
 * through environment variables, the other for command line switches and a script. In both, a
 * table row's first string picks the code that sets up the fault, so a row and its switch arm must
 * change together. Everything broken is built inside the run's own folder, which leaves the
 * repository's content as it was.
 */
using System.Diagnostics;

namespace Threematch.App.Tests;

/// <summary>Broken settings and content, bad switches and outputs: one line naming what is wrong, and its exit code.</summary>
public class StartupErrorTests
{
    /// <summary>
    /// Walks up from the test binaries to the nearest folder holding Directory.Build.props and
    /// appends "content". The result itself is not checked for existence; reaching the root without
    /// the marker throws.
    /// </summary>
    private static string ContentFolder
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) return Path.Combine(d.FullName, "content");
            throw new InvalidOperationException("no content folder above the tests");
        }
    }

    /// <summary>A copy of the content folder in the run's folder, with one file taken out.</summary>
    private static string ContentWithout(AppRun run, string? remove)
    {
        var copy = Path.Combine(run.Dir, "content");
        foreach (var file in Directory.GetFiles(ContentFolder, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as Table and Data/Stage in place. File.Copy
            // refuses to overwrite, so a run's folder can take this copy only once.
            var to = Path.Combine(copy, Path.GetRelativePath(ContentFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // The name is relative to the content root and carries its extension. File.Delete is
        // silent about a file that is not there, so a misspelt name would leave the content whole.
        if (remove != null) File.Delete(Path.Combine(copy, remove));
        return copy;
    }

    /// <summary>
    /// Each row holds the fault, the exit code and a text the error line must contain: 78 goes with
    /// settings, 66 with content. Content files are named without extension, so deleting
    /// Table/Text.txt must be reported as "Table/Text".
    /// </summary>
    public static TheoryData<string, int, string> Broken => new()
    {
        { "store settings missing", 78, "missing-security.json" },
        { "store settings malformed", 78, "security.json" },
        { "store settings incomplete", 78, "security.json" },
        { "a settings file malformed", 78, "App.json" },
        { "content folder missing", 66, "no-such-content" },
        { "content folder empty", 66, "empty-content" },
        { "text table missing", 66, "Table/Text" },
        { "font missing", 66, "Font/BMJUA_TTF" },
        { "price table missing", 66, "Table/8_buyprice" },
        { "stage 1 missing", 66, "Data/Stage/1" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_broken_setting_or_content_file_gives_one_line_naming_it_and_its_exit_code(string fault, int code, string named)
    {
        using var run = new AppRun();
        var env = new Dictionary<string, string>();
        // There is no default arm: a row whose fault matches no case would start the game with
        // nothing broken and fail on the exit code.
        switch (fault)
        {
            case "store settings missing": env["THREEMATCH_SECURITY"] = Path.Combine(run.Dir, "missing-security.json"); break;
            case "store settings malformed":
                File.WriteAllText(Path.Combine(run.Dir, "security.json"), "{ \"keyPassphrase\": ");
                env["THREEMATCH_SECURITY"] = Path.Combine(run.Dir, "security.json");
                break;
            case "store settings incomplete":
                // This is well-formed JSON, unlike the case above, so the refusal has to come from
                // looking at the fields and not from the parser.
                File.WriteAllText(Path.Combine(run.Dir, "security.json"), "{ \"keyPassphrase\": \"abc\", \"salt\": \"VGhyM2VNdCE=\" }");
                env["THREEMATCH_SECURITY"] = Path.Combine(run.Dir, "security.json");
                break;
            case "a settings file malformed":
                Directory.CreateDirectory(Path.Combine(run.Dir, "settings"));
                // A number with two dots is not valid JSON, so parsing stops there.
                File.WriteAllText(Path.Combine(run.Dir, "settings", "App.json"), "{ \"version\": 1.0.0 }");
                env["THREEMATCH_SETTINGS_DIR"] = Path.Combine(run.Dir, "settings");
                break;
            case "content folder missing": env["THREEMATCH_CONTENT"] = Path.Combine(run.Dir, "no-such-content"); break;
            case "content folder empty":
                Directory.CreateDirectory(Path.Combine(run.Dir, "empty-content"));
                env["THREEMATCH_CONTENT"] = Path.Combine(run.Dir, "empty-content");
                break;
            case "text table missing": env["THREEMATCH_CONTENT"] = ContentWithout(run, "Table/Text.txt"); break;
            case "font missing": env["THREEMATCH_CONTENT"] = ContentWithout(run, "Font/BMJUA_TTF.otf"); break;
            case "price table missing": env["THREEMATCH_CONTENT"] = ContentWithout(run, "Table/8_buyprice.txt"); break;
            case "stage 1 missing": env["THREEMATCH_CONTENT"] = ContentWithout(run, "Data/Stage/1.txt"); break;
        }
        // The variables are set on the child's start info only, so rows cannot affect one another
        // through the test process.
        var (exit, _, err) = run.Run("--headless --frames 300", psi => { foreach (var (k, v) in env) psi.Environment[k] = v; });
        Assert.Equal(code, exit);
        // Assert.Single returns the one line it finds, so a stack trace or a second message fails
        // here.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
        // A data folder that exists but is empty passes; one entry in it fails.
        Assert.False(Directory.Exists(run.DataDir) && Directory.EnumerateFileSystemEntries(run.DataDir).Any(), "the game wrote its store");
    }

    public static TheoryData<string, int, string> BadSwitches => new()
    {
        { "--state-out under a file", 73, "cannot be written" },
        { "--state-out a folder", 73, "is a folder" },
        { "--data-dir empty", 64, "--data-dir wants a folder" },
        { "a very long bad script line", 64, "characters" },
    };

    [Theory]
    [MemberData(nameof(BadSwitches))]
    public void A_bad_output_path_data_folder_or_script_line_gives_one_clear_line_and_its_code(string fault, int code, string reason)
    {
        using var run = new AppRun();
        // An ordinary file used as if it were a folder: no path below it can be created.
        var file = Path.Combine(run.Dir, "a-file");
        File.WriteAllText(file, "");
        var script = Path.Combine(run.Dir, "play.txt");
        // The script's one line is over 100,000 characters long, so an error that quoted it whole
        // would break the 300 character limit below.
        File.WriteAllText(script, "swap 1 1 1 2 " + new string('9', 100_000) + "\n");
        string args = fault switch
        {
            "--state-out under a file" => $"--headless --frames 10 --state-out \"{Path.Combine(file, "state.json")}\"",
            "--state-out a folder" => $"--headless --frames 10 --state-out \"{run.Dir}\"",
            "--data-dir empty" => "--headless --frames 10 --data-dir \"\"",
            _ => $"--headless --stage 1 --script \"{script}\"",
        };
        var (exit, _, err) = run.Run(args);
        Assert.Equal(code, exit);
        var first = err.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.Contains(reason, first);
        Assert.True(first.Length < 300, $"a line of {first.Length} characters");
        // Exit code 64 may be followed by further lines, so only its first is checked; 73 must
        // print exactly one.
        if (code != 64) Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
