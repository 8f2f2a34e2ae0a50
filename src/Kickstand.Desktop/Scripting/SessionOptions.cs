using Kickstand.Platform.Ads;

namespace Kickstand.Desktop.Scripting;

/// <summary>How a scripted run or a benchmark opens the game.</summary>
/// <param name="DataDir">Save folder; null = the player's own (play) or a temporary one (bench).</param>
/// <param name="Seed">Seeds the game's randomness so that runs repeat; null = from the clock.</param>
/// <param name="Unthrottled">Draw as fast as possible: no vsync, no frame cap (bench in a window).</param>
/// <param name="FixedStep">Every frame in the window is 1/60 s of game time, as headless (a run repeats exactly).</param>
public sealed record SessionOptions(bool Headless, string? DataDir = null, AdMode Ads = AdMode.Instant, int? Seed = null, bool Unthrottled = false, bool FixedStep = false);
