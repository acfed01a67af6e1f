/*
 * Plans one component: its type, and the values TemplateBuild.Apply sets in list order.
 */
namespace CardSight.Engine;

internal sealed class ComponentSpec(Type type)
{
    public Type Type { get; } = type;
    public List<(MemberSetter Member, TemplateValue Value)> Values { get; } = [];
}
