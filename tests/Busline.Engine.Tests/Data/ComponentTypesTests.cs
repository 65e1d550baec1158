/*
 * Tests the registry that maps the short type names of scene files to component classes. One test
 * feeds it a clashing class made at run time, the other looks names up after a repeated
 * registration.
 */
using System.Reflection;
using System.Reflection.Emit;
using Busline.Engine.Core;
using Busline.Engine.Data;

namespace Busline.Engine.Tests.Data;

public class ComponentTypesTests
{
    [Fact]
    public void Two_classes_of_one_short_name_are_an_error_naming_both()
    {
        // The rival class is emitted in memory, so this test project needs no second UiText of its
        // own that other tests could trip over.
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("SecondUi"), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("SecondUi");
        module.DefineType("Other.Widgets.UiText", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component)).CreateType();

        var types = ComponentTypes.ForEngine();
        var ex = Assert.Throws<InvalidOperationException>(() => types.Register(assembly));
        Assert.Contains("Busline.Engine.UI.UiText", ex.Message);
        Assert.Contains("Other.Widgets.UiText", ex.Message);
    }

    [Fact]
    public void Names_are_found_exactly_and_registering_twice_changes_nothing()
    {
        var types = ComponentTypes.ForEngine().Register(typeof(Component).Assembly);
        Assert.Equal(typeof(UI.UiButton), types.Find("UiButton"));
        // Lookup is case-sensitive and takes the short name only, not the namespace-qualified one.
        Assert.Null(types.Find("uibutton"));
        Assert.Null(types.Find("Busline.Engine.UI.UiButton"));
    }
}
