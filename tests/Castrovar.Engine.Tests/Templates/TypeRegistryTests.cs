namespace Castrovar.Engine.Tests.Templates;

/// <summary>Component classes named in a registered assembly, the way templates and controllers name them.</summary>
public static class RegistryProbes
{
    public sealed class NestedProbe : Behaviour { }

    public abstract class AbstractProbe : Behaviour { }

    public sealed class GenericProbe<T> : Behaviour { }

    public sealed class NotAComponent { }

    public sealed class SameNameProbe : Behaviour { }

    public sealed class ProbeState : StateMachineBehaviour { }
}

public static class OtherRegistryProbes
{
    public sealed class SameNameProbe : Behaviour { }
}

public sealed class NotAComponent : Behaviour { }

public class TypeRegistryTests
{
    public static TheoryData<string, Type?> Lookups => new()
    {
        { "Holder", typeof(Holder) },                          // a component of the registered assembly
        { "NestedProbe", typeof(RegistryProbes.NestedProbe) }, // nested in another class
        { "Transform", typeof(Transform) },                    // the engine's own
        { "AbstractProbe", null },                             // no instance can be made of it
        { "GenericProbe`1", null },
        { "NotAComponent", typeof(NotAComponent) },            // the other class of that name is no component
        { "NoSuchThing", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void NamesResolveToTheConcreteComponentClassOfThatName(string name, Type? expected)
    {
        TypeRegistry.Register(typeof(Holder).Assembly);
        Assert.Equal(expected, TypeRegistry.Find(name));
        Assert.Equal(expected, TypeRegistry.Find(name)); // the kept answer is the same
    }

    [Fact]
    public void TwoComponentClassesOfOneNameAreAmbiguousAndAStateBehaviourIsFoundByItsName()
    {
        TypeRegistry.Register(typeof(Holder).Assembly);
        var ex = Assert.Throws<TemplateException>(() => TypeRegistry.Find("SameNameProbe"));
        Assert.Contains("'SameNameProbe' is ambiguous", ex.Message);
        Assert.Equal(typeof(RegistryProbes.ProbeState), TypeRegistry.FindStateBehaviour("ProbeState"));
        Assert.Null(TypeRegistry.FindStateBehaviour("Holder"));
        Assert.Null(TypeRegistry.Find("ProbeState"));
    }
}
