namespace CardSight.Framework;

/// <summary>Binds event keys to command classes.</summary>
public interface ICommandBinder
{
    /// <summary>The binding of <paramref name="key"/>, made now if the key has none.</summary>
    ICommandBinding Bind(object key);

    void Unbind(object key);
}
