/*
 * Tests loading code modules from byte arrays into the running process, and registering metadata
 * images beside them. EmitModule produces small real assemblies in memory, so the tests need no
 * prebuilt files and can choose the assembly name, type name and base class. The loader under test
 * is created afresh in each test, but the assemblies it loads belong to the process, which is why
 * the tests use different module names.
 */
using System.Reflection;
using System.Reflection.Emit;
using Meadow.Engine;
using Meadow.Platform.HotUpdate;

namespace Meadow.Platform.Tests.HotUpdate;

public sealed class HotUpdateLoaderTest
{
    /// <summary>Emits a module with one public class deriving from <paramref name="baseType"/>.</summary>
    internal static byte[] EmitModule(string name, Type baseType, string typeName = "Logic.Entry")
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        ModuleBuilder module = builder.DefineDynamicModule(name);
        TypeBuilder type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Class, baseType);
        // Gives the class a public parameterless constructor that calls the one in baseType, so
        // baseType must have one.
        type.DefineDefaultConstructor(MethodAttributes.Public);
        // The type has to be completed before the assembly is saved.
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    [Fact]
    public void A_module_loads_from_bytes_and_shares_host_types()
    {
        var loader = new HotUpdateLoader();
        Assembly module = loader.LoadModule(EmitModule("Meadow.Test.LogicA", typeof(Behaviour)));
        Type entry = module.GetType("Logic.Entry", throwOnError: true)!;
        // This holds only if the module's reference to Behaviour resolves to the assembly the host
        // already uses. A second copy would give a distinct type with the same name.
        Assert.True(typeof(Behaviour).IsAssignableFrom(entry));

        using var host = new HeadlessHost();
        var obj = new SceneObject("x");
        Assert.IsAssignableFrom<Behaviour>(obj.AddComponent(entry));
        Assert.Same(module, loader.FindModule("Meadow.Test.LogicA"));
    }

    /// <summary>
    /// The first two rows are not assemblies, though one starts with the "MZ" bytes of a PE file.
    /// The last two are well-formed images whose names clash with a host or runtime assembly, so
    /// their content alone gives no reason to refuse them.
    /// </summary>
    public static TheoryData<string, byte[]> RefusedImages => new()
    {
        { "not an assembly", "MZ this is not a PE file"u8.ToArray() },
        { "empty", [] },
        { "host name", EmitModule("Meadow.Engine", typeof(object)) },
        { "runtime name", EmitModule("System.Text.Json", typeof(object)) },
    };

    [Theory]
    [MemberData(nameof(RefusedImages))]
    public void Bad_or_clashing_images_are_refused(string why, byte[] image)
    {
        var loader = new HotUpdateLoader();
        Exception e = Record.Exception(() => loader.LoadModule(image));
        // Record.Exception returns null when nothing is thrown; the type test is then false and
        // the row's reason is shown.
        Assert.True(e is BadImageFormatException or InvalidOperationException, why);
        // A refused image must leave no entry behind.
        Assert.Empty(loader.Modules);
    }

    [Fact]
    public void A_module_is_loaded_once_and_metadata_images_are_validated()
    {
        var loader = new HotUpdateLoader();
        byte[] image = EmitModule("Meadow.Test.LogicB", typeof(object));
        loader.LoadModule(image);
        Assert.Throws<InvalidOperationException>(() => loader.LoadModule(image));

        Assert.Equal(LoadImageResult.OK, loader.LoadMetadataForAOTAssembly(EmitModule("Meadow.Test.Meta", typeof(object)), MetadataImageMode.SuperSet));
        // The image is emitted again, so the loader cannot recognise the repeat by array
        // reference.
        Assert.Equal(LoadImageResult.HOMOLOGOUS_ASSEMBLY_HAS_LOADED, loader.LoadMetadataForAOTAssembly(EmitModule("Meadow.Test.Meta", typeof(object)), MetadataImageMode.SuperSet));
        Assert.Equal(LoadImageResult.BAD_IMAGE, loader.LoadMetadataForAOTAssembly([1, 2, 3], MetadataImageMode.SuperSet));
        // Bad metadata, null included, is reported as a result code, whereas LoadModule throws.
        Assert.Equal(LoadImageResult.BAD_IMAGE, loader.LoadMetadataForAOTAssembly(null, MetadataImageMode.Consistent));
        // The bytes are a valid assembly here, so the undefined mode is what gets refused.
        Assert.Equal(LoadImageResult.INVALID_HOMOLOGOUS_MODE, loader.LoadMetadataForAOTAssembly(image, (MetadataImageMode)7));
    }

    [Fact]
    public void A_later_module_may_reference_an_earlier_one()
    {
        var loader = new HotUpdateLoader();
        Assembly first = loader.LoadModule(EmitModule("Meadow.Test.Base", typeof(object), "Logic.BaseEntry"));
        Type baseEntry = first.GetType("Logic.BaseEntry")!;
        Assembly second = loader.LoadModule(EmitModule("Meadow.Test.Derived", baseEntry));
        // Same instance means that the reference to the base module was resolved to the assembly
        // loaded first, which is why the base has to be loaded before the derived one.
        Assert.Same(baseEntry, second.GetType("Logic.Entry")!.BaseType);
    }
}
