/*
 * Runs the JSON reader over a folder of sample files and checks that each behaves as its name
 * prefix promises: y_ must parse, n_ must be refused unless listed, i_ may go either way. Each
 * test draws its texts from Files, collects failures by file name and asserts once after the loop,
 * so one bad file does not hide the others. FindSuite locates the folder; when it is absent Files
 * yields nothing, and the tests pass with a note in the test output.
 */
using System.Text;
using BriskPlugin.Data.Json;
using Xunit.Abstractions;

namespace Hearthlands.Tests.Json;

/// <summary>
/// The public JSON parsing test suite, read from shared/data beside the repository. Our reader is standard
/// JSON plus comments, single-quoted strings and white space 9-13, so a few n_ files are accepted on purpose.
/// </summary>
public class JsonSuiteTests
{
    // Each n_ file our reader accepts, with the rule that admits it.
    private static readonly Dictionary<string, string> AcceptedOnPurpose = new()
    {
        ["n_object_trailing_comment.json"] = "comments /* */ may follow the value",
        ["n_object_trailing_comment_slash_open.json"] = "a // comment runs to the end of the text",
        ["n_structure_object_with_comment.json"] = "comments may stand wherever white space may",
        ["n_string_single_quote.json"] = "strings in single quotes",
        ["n_object_single_quote.json"] = "member names in single quotes",
        ["n_structure_whitespace_formfeed.json"] = "form feed (12) is white space",
        ["n_single_space.json"] = "white space only: no value, an empty handle rather than an error",
        ["n_structure_no_data.json"] = "empty text: no value, an empty handle rather than an error",
    };

    private readonly ITestOutputHelper _output;

    public JsonSuiteTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Every_y_file_parses()
    {
        var failures = new List<string>();
        foreach (var (name, text) in Files("y_"))
        {
            try
            {
                // Parse gives null for text without a value and throws nothing, so a null has to
                // be counted as a failure here.
                if (JToken.Parse(text) is null) failures.Add($"{name}: no value");
            }
            catch (Exception e)
            {
                failures.Add($"{name}: {e.GetType().Name} {e.Message}");
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Every_n_file_is_rejected_with_a_reader_error_unless_an_extension_admits_it()
    {
        var failures = new List<string>();
        foreach (var (name, text) in Files("n_"))
        {
            bool accepted;
            try
            {
                JToken.Parse(text);
                accepted = true;
            }
            catch (JsonException)
            {
                accepted = false;
            }
            catch (Exception e)
            {
                // Another exception type is a failure even where rejection is expected. The
                // continue is needed because accepted has no value on this path.
                failures.Add($"{name}: {e.GetType().Name} instead of a reader error");
                continue;
            }
            // Both directions count. n_single_space.json returns without throwing and is listed,
            // so true equals true and it passes; an unlisted file that parses fails, and so does a
            // listed one that throws.
            if (accepted != AcceptedOnPurpose.ContainsKey(name))
                failures.Add(accepted ? $"{name}: accepted" : $"{name}: listed as accepted but rejected");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Every_i_file_parses_or_fails_cleanly()
    {
        var failures = new List<string>();
        foreach (var (name, text) in Files("i_"))
        {
            try
            {
                // ToString sends whatever was read through the writer too, so a value that reads
                // but cannot be written is reported as well.
                JToken.Parse(text)?.ToString();
            }
            catch (JsonException)
            {
            }
            catch (Exception e)
            {
                failures.Add($"{name}: {e.GetType().Name} {e.Message}");
            }
        }
        Assert.Empty(failures);
    }

    private IEnumerable<(string Name, string Text)> Files(string prefix)
    {
        var dir = FindSuite();
        if (dir is null)
        {
            _output.WriteLine("Skipped: shared/data/json-test-suite not found above " + AppContext.BaseDirectory);
            yield break;
        }
        var files = Directory.GetFiles(dir, prefix + "*.json");
        // A folder that is present but holds no match for the prefix fails the test instead of
        // passing on an empty loop.
        Assert.NotEmpty(files);
        // Bytes that are not UTF-8 become U+FFFD, as any text read from disk would.
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
        // Ordinal order keeps the failure list the same whatever order the file system returns.
        foreach (var file in files.Order(StringComparer.Ordinal))
            yield return (Path.GetFileName(file), utf8.GetString(File.ReadAllBytes(file)));
    }

    private static string? FindSuite()
    {
        // Climbs from the test binaries to the drive root, where Parent is null; the nearest match
        // wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "shared", "data", "json-test-suite");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
