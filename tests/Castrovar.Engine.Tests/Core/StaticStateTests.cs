/*
 * Checks what becomes of static fields when one world gives way to the next. StaticState.Capture
 * notes an assembly's statics, and a later World.Reset puts them back, except a field marked
 * KeepAcrossResets. With StaticState.Recording off, a reset leaves the statics alone, but
 * ForgetDestroyed still clears a field that holds a destroyed object. The recording tests build
 * one-class assemblies at run time, and as Recording is itself static, they put it back in a
 * finally block before they assert.
 */
namespace Castrovar.Engine.Tests.Core;

public static class GameLikeStatics
{
    public static bool isFinishing;
    public static int money = 5;
    public static GameObject? _instance;
    public static List<string> names = new() { "a" };
    public static readonly Dictionary<string, int> table = new() { ["x"] = 1 };
    [KeepAcrossResets] public static int cacheHits;
}

public class StaticStateTests
{
    [Fact]
    public void AWorldResetPutsCapturedStaticsBackByValueAndByContent()
    {
        // The capture has to come before the fields are changed, so that the values put back are
        // the initialisers' own: 5 for money, one entry in names.
        StaticState.Capture(typeof(GameLikeStatics).Assembly);
        World.Reset();
        // Kept to tell a refill from a replacement: the readonly table must come back as the same
        // dictionary, with its old content.
        var readonlyTable = GameLikeStatics.table;
        GameLikeStatics.isFinishing = true;
        GameLikeStatics.money = 99;
        GameLikeStatics._instance = new GameObject("hub");
        GameLikeStatics.names.Add("b");
        GameLikeStatics.table["y"] = 2;
        GameLikeStatics.cacheHits = 7;

        World.Reset();

        Assert.False(GameLikeStatics.isFinishing);
        Assert.Equal(5, GameLikeStatics.money);
        Assert.Null(GameLikeStatics._instance);
        Assert.Equal(new[] { "a" }, GameLikeStatics.names);
        Assert.Same(readonlyTable, GameLikeStatics.table);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1 }, GameLikeStatics.table);
        Assert.Equal(7, GameLikeStatics.cacheHits);
    }
}

/// <summary>
/// A program that runs one world (<see cref="StaticState.Recording"/> off) does not record an assembly as it loads: none
/// of its classes' static constructors runs then, and a reset leaves its statics as they are.
/// </summary>
public static class ConstructorProbe
{
    /// <summary>
    /// The count lasts from one theory case to the next, so the test zeroes it before each capture.
    /// </summary>
    public static int Runs;
    public static void Constructed() => Runs++;
}

public class StaticStateRecordingTests
{
    /// <summary>An assembly of one class whose static constructor sets its field to 5 and calls <see cref="ConstructorProbe.Constructed"/>.</summary>
    private static (System.Reflection.Assembly, System.Reflection.FieldInfo) AssemblyWithAStatic(string name)
    {
        var asm = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName(name), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        // The type is not marked BeforeFieldInit, so its static constructor runs at the first
        // access to a static member and not earlier; just looking up the type or its field leaves
        // Runs at 0.
        var type = asm.DefineDynamicModule(name).DefineType("Holder", System.Reflection.TypeAttributes.Public | System.Reflection.TypeAttributes.Class);
        var field = type.DefineField("value", typeof(int), System.Reflection.FieldAttributes.Public | System.Reflection.FieldAttributes.Static);
        var il = type.DefineTypeInitializer().GetILGenerator();
        il.Emit(System.Reflection.Emit.OpCodes.Ldc_I4_5);
        il.Emit(System.Reflection.Emit.OpCodes.Stsfld, field);
        il.Emit(System.Reflection.Emit.OpCodes.Call, typeof(ConstructorProbe).GetMethod(nameof(ConstructorProbe.Constructed))!);
        il.Emit(System.Reflection.Emit.OpCodes.Ret);
        var built = type.CreateType();
        return (asm, built.GetField("value")!);
    }

    [Theory]
    [InlineData(true, 1, 5)]
    [InlineData(false, 0, 9)]
    public void AnAssemblyIsRecordedAsItLoadsOnlyWhileRecording(bool recording, int constructorRunsAtLoad, int afterReset)
    {
        var (asm, field) = AssemblyWithAStatic("statics" + Guid.NewGuid().ToString("N"));
        ConstructorProbe.Runs = 0;
        bool was = StaticState.Recording;
        try
        {
            StaticState.Recording = recording;
            StaticState.Capture(asm);
        }
        finally { StaticState.Recording = was; }
        Assert.Equal(constructorRunsAtLoad, ConstructorProbe.Runs);
        // With recording off, the static constructor has not run yet, and this write sets it off
        // first: the field goes to 5, then to 9. The reset leaves that 9, while a recorded field
        // returns to 5.
        field.SetValue(null, 9);
        World.Reset();
        Assert.Equal(afterReset, (int)field.GetValue(null)!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ADestroyedObjectHeldByAStaticIsLetGoOfWhetherTheAssemblyWasRecordedOrNot(bool recording)
    {
        var name = "holders" + Guid.NewGuid().ToString("N");
        var asm = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName(name), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        var type = asm.DefineDynamicModule(name).DefineType("Hub", System.Reflection.TypeAttributes.Public | System.Reflection.TypeAttributes.Class);
        type.DefineField("_instance", typeof(GameObject), System.Reflection.FieldAttributes.Public | System.Reflection.FieldAttributes.Static);
        var field = type.CreateType().GetField("_instance")!;
        bool was = StaticState.Recording;
        try
        {
            StaticState.Recording = recording;
            StaticState.Capture(asm);
        }
        finally { StaticState.Recording = was; }
        // WaitAsync throws once the ten seconds are up, so a listing that does not finish fails
        // the test instead of hanging it.
        await StaticState.Listing.WaitAsync(TimeSpan.FromSeconds(10));
        var kept = new GameObject("kept");
        field.SetValue(null, kept);
        StaticState.ForgetDestroyed();
        // A live object has to survive the sweep, or games would lose valid references held in
        // statics.
        Assert.Same(kept, field.GetValue(null));

        var hub = new GameObject("hub");
        field.SetValue(null, hub);
        EngineObject.DestroyImmediate(hub);
        StaticState.ForgetDestroyed();
        // The field is read as a plain object, so this tests the raw reference: a destroyed object
        // that merely compares equal to null would still fail.
        Assert.Null(field.GetValue(null));
    }
}
