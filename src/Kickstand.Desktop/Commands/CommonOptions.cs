/*
 * Builds the options that several commands take, so that names and parsing stay alike.
 */
using System.CommandLine;
using Kickstand.Platform.Ads;

namespace Kickstand.Desktop.Commands;

/// <summary>Options the tool commands share.</summary>
static class CommonOptions
{
    public static Option<bool> Headless() => new("--headless") { Description = "No window: frames are stepped at a fixed 1/60 s as fast as the machine allows" };

    public static Option<string?> DataDir(string whenAbsent) => GameOptions.DataDirOption("default: " + whenAbsent);

    /// <summary>
    /// Left out, the value stays null and the command decides: bench takes 1, while an interactive
    /// play picks a random seed and records it.
    /// </summary>
    public static Option<int?> Seed() => new("--seed")
    {
        Description = "Seeds the game's randomness so that a run can be repeated",
        CustomParser = r => GameOptions.WholeNumber(r, "--seed", int.MinValue, int.MaxValue),
    };

    public static Option<AdMode> Ads() => GameOptions.AdsOption(AdMode.Instant,
        "Advert network: instant (every advert completes at once), early-close, none or simulated");
}
