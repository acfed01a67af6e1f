namespace CardSight.Framework;

/// <summary>What fills one bound type: a class (a new instance each time, or one shared instance) or a given value.</summary>
public interface IInjectionBinding
{
    IInjectionBinding To<T>() where T : new();

    IInjectionBinding ToValue(object value);

    /// <summary>One instance, created at its first injection and shared from then on.</summary>
    IInjectionBinding ToSingleton();
}
