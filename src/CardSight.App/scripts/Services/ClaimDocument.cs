using System.Globalization;
using System.Text;

namespace CardSight.App;

/// <summary>
/// The achievement claim: one line of fixed pieces around the three identifiers. Each identifier is
/// JSON-escaped, so an identifier holding a quote or a backslash cannot end the text early or add
/// fields; characters outside ASCII are sent as "?".
/// </summary>
public static class ClaimDocument
{
    public static string Build(string uuid, string profileid, string promoidPpid) =>
        "{\"uuid\": \"" + Escape(uuid) + "\", \"profileid\": \"" + Escape(profileid) + "\", \"promoid_ppid\": \"" + Escape(promoidPpid) + "\"}";

    /// <summary>The document as sent: ASCII bytes, "?" for anything else.</summary>
    public static byte[] ToBytes(string document) => Encoding.ASCII.GetBytes(document);

    private static string Escape(string value)
    {
        var s = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': s.Append("\\\""); break;
                case '\\': s.Append("\\\\"); break;
                case '\n': s.Append("\\n"); break;
                case '\r': s.Append("\\r"); break;
                case '\t': s.Append("\\t"); break;
                default:
                    if (c < ' ') s.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else s.Append(c);
                    break;
            }
        }
        return s.ToString();
    }
}
