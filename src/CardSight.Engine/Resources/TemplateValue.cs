/*
 * Builds live objects from configured template data. ListValue and ObjectValue build their
 * children recursively, passing on one TemplateBuild, through which ReferenceValue and EventValue
 * look up scene objects by target string. A member with a setter receives a built value, while one
 * without is read and filled in place, which among these classes EventValue alone supports.
 */
using System.Collections;
using System.Reflection;

namespace CardSight.Engine;

/// <summary>A configured value of a template, checked at load and built per instance.</summary>
internal abstract class TemplateValue
{
    public abstract object? Build(TemplateBuild ctx);

    public virtual void Fill(TemplateBuild ctx, object? target) => throw new InvalidOperationException("this value cannot fill a member in place");
}

internal sealed class ConstantValue(object? value) : TemplateValue
{
    public object? Value { get; } = value;

    /// <summary>
    /// Each build returns the same reference, so a mutable constant is shared by the instances that
    /// receive it.
    /// </summary>
    public override object? Build(TemplateBuild ctx) => Value;
}

internal sealed class ListValue(Type collectionType, Type elementType, List<TemplateValue> items) : TemplateValue
{
    public override object? Build(TemplateBuild ctx)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i].Build(ctx), i);
            return array;
        }
        // The type needs a public parameterless constructor and the non-generic IList, or this
        // line throws.
        var list = (IList)Activator.CreateInstance(collectionType)!;
        foreach (var item in items) list.Add(item.Build(ctx));
        return list;
    }
}

internal sealed class ObjectValue(Type type, List<(MemberSetter Member, TemplateValue Value)> members) : TemplateValue
{
    public override object? Build(TemplateBuild ctx)
    {
        var o = Activator.CreateInstance(type)!;
        foreach (var (m, v) in members)
        {
            // A member without a setter must already hold its object once the constructor has run;
            // EventValue skips a null or foreign target silently.
            if (m.Set != null) m.Set(o, v.Build(ctx));
            else v.Fill(ctx, m.Get!(o));
        }
        return o;
    }
}

internal sealed class ReferenceValue(string target, Type type) : TemplateValue
{
    public override object? Build(TemplateBuild ctx)
    {
        var so = ctx.ObjectOf(target);
        if (type == typeof(SceneObject)) return so;
        if (type == typeof(Transform)) return so.Transform;
        return so.GetComponent(type);
    }
}

internal sealed class EventValue(List<EventValue.Call> calls) : TemplateValue
{
    public override object? Build(TemplateBuild ctx) => throw new InvalidOperationException("an event member is filled in place");

    public override void Fill(TemplateBuild ctx, object? target)
    {
        if (target is not ITemplateEvent ev) return;
        foreach (var call in calls)
        {
            var component = ctx.ObjectOf(call.Target).GetComponent(call.ComponentType);
            // A missing component drops this one call; later calls are still added, in configured
            // order.
            if (component == null) continue;
            ev.AddPersistent(new PersistentCall(component, call.Method, call.Argument));
        }
    }

    internal sealed record Call(string Target, Type ComponentType, MethodInfo Method, object? Argument);
}
