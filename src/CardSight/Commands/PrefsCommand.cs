/*
 * Builds the `prefs` command tree over the SettingsStore of a data folder. The list and get
 * actions open the store directly, take no lock, and stop with code 1 if it is unreadable. The set
 * and delete actions pass a change function to Edit, which takes the folder lock, opens a fresh
 * store, applies the change and saves. A change function that returns a non-zero code prevents the
 * save, and that code becomes the exit code.
 */
using System.CommandLine;
using System.Globalization;
using CardSight.Engine;

namespace CardSight.Commands;

/// <summary>`cardsight prefs list|get|set|delete`: the settings store of a data folder, for support and tests.</summary>
public static class PrefsCommand
{
    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "persistent data folder (default: $XDG_DATA_HOME/cardsight)", Recursive = true };
        var prefs = new Command("prefs", "list, read and change stored settings");
        prefs.Options.Add(dataDir);

        var list = new Command("list", "print every stored value: key, type, value");
        list.SetAction(r =>
        {
            var store = Open(r.GetValue(dataDir));
            // Without this check an unreadable store would print nothing and still return 0.
            if (Unreadable(store) is { } code) return code;
            foreach (var (key, kind, value) in store.List())
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}\t{kind}\t{value}"));
            return 0;
        });

        var keyArg = new Argument<string>("key");
        var get = new Command("get", "print one value; exit code 1 when the key is absent");
        get.Arguments.Add(keyArg);
        get.SetAction(r =>
        {
            var key = r.GetValue(keyArg)!;
            var store = Open(r.GetValue(dataDir));
            if (Unreadable(store) is { } code) return code;
            // When no key matches, FirstOrDefault gives an entry whose Key is null, which the next
            // test reads as absent. The comparison is exact, including case.
            var entry = store.List().FirstOrDefault(e => e.Key == key);
            if (entry.Key == null)
            {
                Console.Error.WriteLine($"no stored value under \"{key}\"");
                return 1;
            }
            Console.Out.WriteLine(entry.Value);
            return 0;
        });

        var setKey = new Argument<string>("key");
        var setValue = new Argument<string>("value");
        var type = new Option<string?>("--type") { Description = "int, float or string (default: the stored value's type, else string); changing the type of a stored value needs it" };
        // The parser refuses any other word, so a type given by the user reaches the switch below
        // as one of these three.
        type.AcceptOnlyFromAmong("int", "float", "string");
        var set = new Command("set", "store one value and save");
        set.Arguments.Add(setKey);
        set.Arguments.Add(setValue);
        set.Options.Add(type);
        set.SetAction(r => Edit(r.GetValue(dataDir), store =>
        {
            var key = r.GetValue(setKey)!;
            var text = r.GetValue(setValue)!;
            // A value set without a type keeps the type it has: a float setting must not turn into a string by accident.
            var kept = r.GetValue(type) == null ? store.List().FirstOrDefault(e => e.Key == key).Kind : null;
            // An explicit --type wins, then the stored kind, then string. For example, with a
            // float stored under the key, setting "1" takes the float case and stays a float,
            // while adding --type int takes the int case.
            switch (r.GetValue(type) ?? kept ?? "string")
            {
                case "int":
                    // The invariant integer style takes a sign and surrounding spaces but no
                    // decimals or group separators. "1.5" and "2147483648", one above the largest
                    // int, are both refused.
                    if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                        return Fail($"\"{text}\" is not an integer{KeptType(kept, "int")}");
                    store.SetInt(key, i);
                    break;
                case "float":
                    // The Float style allows no group separators, so "0,5" is refused rather than
                    // read as 5.
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                        return Fail($"\"{text}\" is not a number (use a dot for decimals){KeptType(kept, "float")}");
                    // Parsing succeeds with infinity for an oversized number such as "1e39", and
                    // it accepts "NaN" too, so both have to be stopped separately.
                    if (!float.IsFinite(f))
                        return Fail($"\"{text}\" is not a finite float (largest: {float.MaxValue.ToString("R", CultureInfo.InvariantCulture)})");
                    store.SetFloat(key, f);
                    break;
                default:
                    store.SetString(key, text);
                    break;
            }
            return 0;
        }));

        var delKey = new Argument<string>("key");
        var delete = new Command("delete", "remove one value and save");
        delete.Arguments.Add(delKey);
        delete.SetAction(r => Edit(r.GetValue(dataDir), store =>
        {
            // Whether the key exists is not looked at here. The 0 that follows lets Edit go on to
            // save.
            store.DeleteKey(r.GetValue(delKey)!);
            return 0;
        }));

        prefs.Subcommands.Add(list);
        prefs.Subcommands.Add(get);
        prefs.Subcommands.Add(set);
        prefs.Subcommands.Add(delete);
        return prefs;
    }

    private static SettingsStore Open(string? dataDir) => new(DataFolders.Data(dataDir));

    /// <summary>
    /// Gives the extra hint when the type came from the stored value, such as "abc" set on a stored
    /// int. With an explicit --type, kept is null and the hint is empty.
    /// </summary>
    private static string KeptType(string? kept, string kind) =>
        kept == kind ? $"; \"{kind}\" is the stored type, --type changes it" : string.Empty;

    /// <summary>A store that could not be read lists as empty; a support tool must not let that pass for the truth.</summary>
    private static int? Unreadable(SettingsStore store)
    {
        // Null means the store is usable, which lets callers return early with an `is { } code`
        // pattern.
        if (store.SavingOffReason is not { } reason) return null;
        Console.Error.WriteLine($"the settings in {store.Folder} cannot be used: {reason}");
        return 1;
    }

    /// <summary>
    /// One read-change-save under the folder's edit lock: concurrent edits queue, a running app
    /// (which would write its own copy over ours at quit) makes the edit refuse.
    /// </summary>
    private static int Edit(string? dataDir, Func<SettingsStore, int> change)
    {
        var folder = DataFolders.Data(dataDir);
        SettingsFolderLock hold;
        try
        {
            // The lock is taken before the store is opened and held until after the save. A busy
            // folder ends the command with code 1 and no change.
            hold = SettingsFolderLock.ForEdit(folder, EditWait);
        }
        catch (SettingsFolderBusyException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (hold)
        {
            // Opened under the lock, so it reads what an edit that held the lock before has saved.
            // A store opened earlier could write old values back over that edit.
            var store = new SettingsStore(folder);
            var code = change(store);
            // A refused value leaves here without saving; the using block still releases the lock.
            if (code != 0) return code;
            if (!store.TrySave(out var error))
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            return 0;
        }
    }

    /// <summary>
    /// The waiting time Edit passes to ForEdit when it asks for the folder lock.
    /// </summary>
    private static readonly TimeSpan EditWait = TimeSpan.FromSeconds(30);

    private static int Fail(string message)
    {
        // The message goes to standard error, and the non-zero result makes Edit skip the save.
        Console.Error.WriteLine(message);
        return 2;
    }
}
