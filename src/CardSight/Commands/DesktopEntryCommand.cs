/*
 * Builds two independent commands that set up and remove the handler for cardsight: links, leaving
 * the file work to DesktopEntry. Each action turns the exception types it lists into one line on
 * standard error and exit code 1; other exceptions pass through.
 */
using System.CommandLine;
using CardSight.Links;

namespace CardSight.Commands;

/// <summary>`cardsight install-desktop` / `uninstall-desktop`: the "cardsight:" link handler of this build.</summary>
public static class DesktopEntryCommand
{
    public static Command CreateInstall()
    {
        var install = new Command("install-desktop", "make cardsight: links open this build (a desktop entry and the scheme's handler)");
        install.SetAction(_ =>
        {
            try
            {
                // LaunchCommand is evaluated inside the try, so a listed exception from it is
                // reported just like one from Install.
                DesktopEntry.Install(DesktopEntry.LaunchCommand());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Console.Error.WriteLine("install-desktop: " + e.Message);
                return 1;
            }
            Console.Out.WriteLine($"Wrote {DesktopEntry.EntryPath} and registered it for cardsight: links in {DesktopEntry.MimeAppsPath}");
            return 0;
        });
        return install;
    }

    public static Command CreateUninstall()
    {
        var uninstall = new Command("uninstall-desktop", "remove the desktop entry and the cardsight: link handler");
        uninstall.SetAction(_ =>
        {
            try
            {
                // The result of Uninstall picks the message but not the exit code: both outcomes
                // end with 0, so a script may run the command twice.
                Console.Out.WriteLine(DesktopEntry.Uninstall()
                    ? $"Removed {DesktopEntry.EntryPath} and its cardsight: handler line"
                    : "Nothing to remove: no desktop entry was installed");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("uninstall-desktop: " + e.Message);
                return 1;
            }
            return 0;
        });
        return uninstall;
    }
}
