/*
 * Builds the `cards` command tree, whose add, list and remove actions open the card store of the
 * chosen data folder and return the process exit code. The --data-dir option is declared once on
 * the parent and read by all three actions. Add and remove do their work inside Run, which turns a
 * refused card into an exit code; list checks the store's unreadable reason itself. Errors go to
 * standard error, so standard output carries just results.
 */
using System.CommandLine;
using System.Globalization;
using CardSight.App;
using CardSight.Engine;

namespace CardSight.Commands;

/// <summary>`cardsight cards add|list|remove`: the user's own cards of a data folder, made from any picture.</summary>
public static class CardsCommand
{
    public static Command Create()
    {
        // Recursive makes the option valid after a subcommand as well. Left out, its value is
        // null, and DataFolders.Data then picks the default folder.
        var dataDir = new Option<string?>("--data-dir") { Description = "persistent data folder (default: $XDG_DATA_HOME/cardsight)", Recursive = true };
        var cards = new Command("cards", "make cards of your own pictures, list and delete them");
        cards.Options.Add(dataDir);

        var picture = new Argument<string>("picture") { Description = "the picture (PNG, JPEG, WebP)" };
        var name = new Option<string>("--name") { Description = "the card's name, 1 to 40 characters", Required = true };
        var content = new Option<string>("--content") { Description = "the unlocked content the card shows, e.g. robot", Required = true };
        var add = new Command("add", "make a card of a picture: its target, and a printable PNG and PDF in the pictures folder");
        add.Arguments.Add(picture);
        add.Options.Add(name);
        add.Options.Add(content);
        add.SetAction(r => Add(r.GetValue(dataDir), r.GetValue(picture)!, r.GetValue(name), r.GetValue(content)));

        var list = new Command("list", "print every card: number, name, content");
        list.SetAction(r =>
        {
            var store = UserCardStore.ForDataFolder(DataFolders.Data(r.GetValue(dataDir)));
            // Checked before the loop, so a store that could not be read ends in an error instead
            // of looking like a short or empty list.
            if (store.UnreadableReason is { } reason) return Fail(reason, CommandLine.Failed);
            foreach (var c in store.Cards)
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{c.Number}\t{c.Name}\t{c.Content}"));
            return 0;
        });

        var removeName = new Argument<string>("name");
        var remove = new Command("remove", "delete a card and its target (printed files stay)");
        remove.Arguments.Add(removeName);
        remove.SetAction(r => Run(() =>
        {
            var store = UserCardStore.ForDataFolder(DataFolders.Data(r.GetValue(dataDir)));
            var card = store.Remove(r.GetValue(removeName)!);
            Console.Out.WriteLine($"deleted card \"{card.Name}\"");
        }));

        cards.Subcommands.Add(add);
        cards.Subcommands.Add(list);
        cards.Subcommands.Add(remove);
        return cards;
    }

    private static int Add(string? dataDir, string picture, string? name, string? content)
    {
        // Runs before any folder or store is opened, so missing native libraries end the command
        // with nothing changed.
        if (NativeLibraries.CheckVision() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return CommandLine.Failed;
        }
        var folder = DataFolders.Data(dataDir);
        var settings = new SettingsStore(folder);
        // The unlock test below reads these settings. Stopping here keeps unusable settings from
        // being taken for "nothing unlocked".
        if (settings.SavingOffReason is { } reason) return Fail($"the settings in {folder} cannot be used: {reason}", CommandLine.Failed);
        return Run(() =>
        {
            var store = UserCardStore.ForDataFolder(folder);
            // Content counts as unlocked when the integer stored under its unlock key is above 0;
            // a stored 0 does not unlock it.
            var made = UserCardMaker.Make(store, picture, name, content, c => settings.GetInt(ContentCatalogue.UnlockKey(c)) > 0, UserCardMaker.ShippedTargets(), PrintableCard.PicturesFolder());
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"card \"{made.Card.Name}\" ({made.Card.Number}) shows {made.Card.Content}, rating {made.Rating.Score}/100"));
            Console.Out.WriteLine($"print: {made.PrintedPng}");
            Console.Out.WriteLine($"print: {made.PrintedPdf}");
        });
    }

    /// <summary>A refused input is a bad command line (2); a store that cannot be read or written is a failure (1).</summary>
    private static int Run(Action action)
    {
        // UserCardRefusedException is the one type handled here; any other exception from the
        // action passes on to the caller.
        try
        {
            action();
            return 0;
        }
        catch (UserCardRefusedException e)
        {
            // NotWritten is singled out as a failure, and every other kind counts as bad input. A
            // new refusal kind gets the bad input code unless it is added here.
            return Fail(e.Message, e.Kind == UserCardRefusalKind.NotWritten ? CommandLine.Failed : CommandLine.BadInput);
        }
    }

    private static int Fail(string message, int code)
    {
        // Line breaks in the message become spaces, so one error stays on one line.
        Console.Error.WriteLine(message.ReplaceLineEndings(" "));
        return code;
    }
}
