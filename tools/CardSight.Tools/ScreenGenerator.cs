/*
 * Writes the print sheet and then one indented JSON file per screen template under
 * assets/Resources. Kit supplies the language tables and the building blocks, ScreenTemplates
 * yields path and JSON pairs, and the loop in Run saves them. ContentIds feeds both the sheet and
 * the templates, so its order sets the places of the cards in both.
 */
using System.Globalization;
using System.Text.Json;
using CardSight.Tools.Screens;

namespace CardSight.Tools;

/// <summary>Writes the screen templates (assets/Resources/Prefabs/UI and the thin session templates).</summary>
public static class ScreenGenerator
{
    /// <summary>The collection's tiles in display order: the campaign's contents.</summary>
    public static readonly string[] ContentIds =
    [
        "aid_band", "box_boy", "box_girl", "butterfly", "car", "duckling", "jellyfish", "keyboard", "koi_fish", "lotus",
        "machine_with_gums", "pinata", "polaroid", "portal", "robot", "rocket", "space_lamp", "underwater_ world", "water_gun",
        "watermelon_dog",
    ];

    /// <summary>
    /// Resource path without an extension: Run adds ".bytes" for the file on disk and gives this
    /// bare form to the templates.
    /// </summary>
    public const string PrintSheetResource = "Print/cards_sheet";

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var root = Program.RepositoryRoot();
        var resources = Path.Combine(root, "assets", "Resources");
        var kit = new Kit(Path.Combine(resources, "Languages"));
        // The sheet is kept as raw bytes: the print offer writes them out unchanged as "print.png".
        var sheetFile = Path.Combine(resources, PrintSheetResource + ".bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(sheetFile)!);
        // The Cards folder must already hold a PNG for each id; Make throws on a missing one,
        // before any template is written.
        File.WriteAllBytes(sheetFile, PrintSheet.Make(Path.Combine(root, "assets", "Cards"), ContentIds));
        var sheet = PrintSheetResource;
        var options = new JsonSerializerOptions { WriteIndented = true };
        var n = 0;
        foreach (var (path, json) in new ScreenTemplates(kit, ContentIds, sheet).All())
        {
            // The path brings its own subfolder: "UI/UIToast" becomes Prefabs/UI/UIToast.json.
            var file = Path.Combine(resources, "Prefabs", path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json.ToJsonString(options) + "\n");
            n++;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "screens: {0} templates written", n));
        return 0;
    }
}
