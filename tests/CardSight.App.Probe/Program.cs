using System.Globalization;

namespace CardSight.App.Probe;

/// <summary>
/// Writes cloud documents into a cloud folder, one after the other, until it is killed, so a test can
/// check what a write cut short leaves behind. Arguments: cloud folder, document size in bytes. Prints
/// "wrote N" once the store has acknowledged document N; document N is {"n":N,"pad":"..."}.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
        {
            Console.Error.WriteLine("usage: probe <cloud folder> <document size>");
            return 2;
        }
        var store = new FolderKeyValueStore(args[0]);
        var pad = new string('x', size);
        for (var n = 1; ; n++)
        {
            var document = "{\"n\":" + n.ToString(CultureInfo.InvariantCulture) + ",\"pad\":\"" + pad + "\"}";
            if (!store.SetString(IosCloudSave.ICloudJsonKey, document)) return 1;
            Console.Out.WriteLine("wrote " + n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
