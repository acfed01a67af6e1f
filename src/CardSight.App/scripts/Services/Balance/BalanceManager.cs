/*
 * Turns the assets in BalanceFiles into tables of string cells, held in the static Base under each
 * asset's name. Start publishes the Instance and keeps its object across scene loads; GetBalance
 * asks that instance to fill Base on first need. SaveBase goes the other way, writing a table out
 * through GetSaveString.
 */
using System.Text;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Balance tables for mini games: tab-separated text resources, loaded once into rows of cleaned cells
/// and looked up by the resource's name.
/// </summary>
public sealed class BalanceManager : Behaviour
{
    public List<TextAsset> BalanceFiles = [];

    public static Dictionary<string, List<List<string>>> Base { get; } = new(StringComparer.Ordinal);

    public static BalanceManager? Instance { get; internal set; }

    protected override void Start()
    {
        Instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    public static List<List<string>>? GetBalance(string BalanceName)
    {
        // Loading is tried again on each call while Base is empty; with no Instance yet it is
        // skipped and the error below is logged.
        if (Base.Count == 0) Instance?.LoadBase();
        if (Base.Count == 0) Log.Error("Balance NOT INIT");
        return Base.TryGetValue(BalanceName, out var table) ? table : null;
    }

    public void LoadBase()
    {
        foreach (var file in BalanceFiles)
        {
            if (file == null || string.IsNullOrEmpty(file.Text)) continue;
            var table = new List<List<string>>();
            foreach (var row in file.Text.Split('\n'))
            {
                // Split keeps empty pieces, so text ending in a newline gives a last row with one
                // empty cell.
                var cells = new List<string>();
                foreach (var cell in row.Split('\t')) cells.Add(Clean(cell));
                table.Add(cells);
            }
            // A later file of the same name replaces the earlier table, where Add would throw.
            Base[file.Name] = table;
            Log.Info(file.Name);
        }
    }

    public void SaveBase(string nameTextAsset, string file)
    {
        if (!Base.TryGetValue(nameTextAsset, out var table) || string.IsNullOrEmpty(file)) return;
        File.Delete(file);
        File.WriteAllText(file, GetSaveString(table));
        Log.Info("Saved:" + file);
    }

    public static string GetSaveString(List<List<string>> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var text = new StringBuilder();
        for (var r = 0; r < data.Count; r++)
        {
            if (r > 0) text.Append('\n');
            for (var c = 0; c < data[r].Count; c++)
            {
                if (c > 0) text.Append('\t');
                // Only the written text changes, "1,5" becoming "1.5"; the table in memory keeps
                // its comma.
                text.Append(Clean(data[r][c]).Replace(',', '.'));
            }
        }
        return text.ToString();
    }

    private static string Clean(string cell)
    {
        var s = new StringBuilder(cell.Length);
        // Inner spaces go too, so "big win" becomes "bigwin". Dropping '\r' lets Windows line ends
        // work with the split on '\n'.
        foreach (var ch in cell)
            if (ch is not ('\t' or '\n' or ' ' or '\r' or '\0')) s.Append(ch);
        return s.ToString();
    }
}
