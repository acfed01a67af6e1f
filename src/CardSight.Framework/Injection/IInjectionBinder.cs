namespace CardSight.Framework;

/// <summary>Types bound to what fills them, and property injection by declared type.</summary>
public interface IInjectionBinder
{
    IInjectionBinding Bind<T>();

    /// <summary>Fills every [Inject] property of <paramref name="target"/>.</summary>
    void Inject(object target);

    T GetInstance<T>();

    object GetInstance(Type type);
}
