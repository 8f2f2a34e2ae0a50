using System.CommandLine;

namespace Kickstand.Desktop.Commands;

/// <summary>The tool commands (scripted play, benchmark) added to the game's command line.</summary>
public static class Subcommands
{
    public static void AddTo(RootCommand root)
    {
        root.Subcommands.Add(PlayCommand.Create());
        root.Subcommands.Add(BenchCommand.Create());
        root.Subcommands.Add(SoakCommand.Create());
        root.Subcommands.Add(DesktopEntryCommand.Create());
    }
}
