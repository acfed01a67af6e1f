using System.Xml;
using System.Xml.Schema;
using System.Xml.Serialization;

namespace CardSight.App;

/// <summary>
/// A map that writes itself as XML and reads itself back: per entry, in the map's order, an "item"
/// element holding "key" and then "value", each written by the standard XML serialisation of its type.
/// </summary>
[XmlRoot("dictionary")]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IXmlSerializable
    where TKey : notnull
{
    private static readonly XmlSerializer KeySerializer = new(typeof(TKey));
    private static readonly XmlSerializer ValueSerializer = new(typeof(TValue));

    public XmlSchema? GetSchema() => null;

    public void ReadXml(XmlReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var empty = reader.IsEmptyElement;
        reader.Read();
        if (empty) return;
        reader.MoveToContent();
        while (reader.NodeType != XmlNodeType.EndElement && reader.NodeType != XmlNodeType.None)
        {
            reader.ReadStartElement("item");
            reader.ReadStartElement("key");
            var key = (TKey)KeySerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            reader.ReadStartElement("value");
            var value = (TValue)ValueSerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            Add(key, value);
            reader.ReadEndElement();
            reader.MoveToContent();
        }
        reader.ReadEndElement();
    }

    public void WriteXml(XmlWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        foreach (var (key, value) in this)
        {
            writer.WriteStartElement("item");
            writer.WriteStartElement("key");
            KeySerializer.Serialize(writer, key);
            writer.WriteEndElement();
            writer.WriteStartElement("value");
            ValueSerializer.Serialize(writer, value);
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
    }
}
