/*
 * Runs the real game as a separate process on a virtual display and reads its log to see which
 * sound output it settled on. Each case writes its own ALSA configuration into a temporary data
 * folder, passes it and the wanted output through environment variables, and lets the game exit by
 * itself before the log is read. The folder is deleted afterwards, whether or not the case passed.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kickstand.Tests.Window;

/// <summary>Which sound output the game opens, as a machine offers one, and that the log says it once.</summary>
public sealed partial class SoundOutputTests
{
    const string NullDevice = "pcm.!default { type null }\nctl.!default { type null }\n";
    /// <summary>
    /// Points the default device at a card number the machine is not expected to have, so opening
    /// it fails.
    /// </summary>
    const string NoDevice = "pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n";

    /// <summary>The machine's ALSA set-up, the output asked for (empty: the desktop's own choice) and what the log must say.</summary>
    public static TheoryData<string, string, string> Machines => new()
    {
        { NullDevice, "", "sound: the null device (nothing is heard)" },
        { NullDevice, "stream", "sound: the window library's audio stream" },
        { NoDevice, "", "no audio device (ALSA: " },
        { NoDevice, "stream", "no audio device (the window library found no playback device)" },
    };

    /// <summary>
    /// Covers the ALSA device line too, though no case expects it, so a second, contradictory
    /// announcement raises the count and fails the test.
    /// </summary>
    static bool SaysOutput(string line) =>
        line.Contains("no audio device") || line.Contains("sound: the null device") || line.Contains("sound: the window library's audio stream") || line.Contains("sound: ALSA device");

    [GeneratedRegex(@"sound: the stream played ([0-9.]+) s of sound")]
    private static partial Regex StreamPlayed();

    [WindowTheory]
    [MemberData(nameof(Machines))]
    public void The_log_says_once_what_the_sound_goes_to(string alsa, string output, string says)
    {
        using var display = new VirtualDisplay();
        // The random suffix keeps each case's log apart from those of other runs.
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-sound-output-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var conf = Path.Combine(dir, "alsa.conf");
            File.WriteAllText(conf, alsa);
            var run = GameProcess.Run(["--data-dir", dir, "--exit-after", "2"], new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Name, ["ALSA_CONFIG_PATH"] = conf, ["KICKSTAND_SOUND_OUTPUT"] = output,
            });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            var lines = File.ReadAllLines(Path.Combine(dir, "kickstand.log"));
            var said = lines.Where(SaysOutput).ToList();
            Assert.True(said.Count == 1 && said[0].Contains(says), $"the log says of the sound output:\n{string.Join('\n', said)}");
            // Only this pairing has a stream with a device behind it. Single also fails the test
            // if the summary line is missing or repeated.
            if (output == "stream" && alsa == NullDevice)
            {
                // The device's thread asked the mixer for sound while the game ran.
                var played = lines.Select(l => StreamPlayed().Match(l)).Single(m => m.Success);
                // The log writes a decimal point, so parsing must not depend on the machine's
                // culture.
                Assert.True(double.Parse(played.Groups[1].Value, CultureInfo.InvariantCulture) > 0.5, played.Value);
            }
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }
}
