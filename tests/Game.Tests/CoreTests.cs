/*
 * Tests three small helpers apart from the game: the Singleton lookup, the switches of the debug
 * log, and the Next and Before steps on enumerations. The first two use the headless scene, whose
 * captured log shows what was written; the enumeration tests need no scene. The log switches are
 * static, so the log tests set them directly and clear them again on disposal.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

internal sealed class Lonely : Singleton<Lonely> { }

public class SingletonTests : HeadlessTest
{
    [Fact]
    public void Instance_makes_one_object_named_after_the_type_and_keeps_it()
    {
        var first = Lonely.Instance;
        Assert.Equal("Lonely", first.gameObject.name);
        Assert.Same(first, Lonely.Instance);
        Assert.Single(Scene.FindObjectsOfType<Lonely>());
    }

    [Fact]
    public void Instance_finds_one_in_the_scene_and_replaces_a_destroyed_one()
    {
        var placed = new GameObject("placed").AddComponent<Lonely>();
        Assert.Same(placed, Lonely.Instance);

        // The frame after Destroy lets the removal take effect before Instance is asked again.
        GameObject.Destroy(placed.gameObject);
        Frame();
        var made = Lonely.Instance;
        Assert.NotSame(placed, made);
        Assert.Equal("Lonely", made.gameObject.name);
    }
}

public class DebugLogTests : HeadlessTest
{
    public override void Dispose()
    {
        // Static switches outlive the test object; one left on would let later tests write to the
        // log.
        Util.Debug.bLog = Util.Debug.bLogWarning = Util.Debug.bLogError = Util.Debug.bLogException = false;
        base.Dispose();
    }

    private static void WriteAll()
    {
        Util.Debug.Log("info");
        Util.Debug.LogWarning("warning");
        Util.Debug.LogError("error");
        Util.Debug.LogException(new InvalidOperationException("boom"));
    }

    [Fact]
    public void Every_switch_is_off_and_nothing_is_written()
    {
        Assert.False(Util.Debug.bLog || Util.Debug.bLogWarning || Util.Debug.bLogError || Util.Debug.bLogException);
        WriteAll();
        Assert.Empty(Logged);
    }

    [Theory]
    [InlineData(LogLevel.Info, "info")]
    [InlineData(LogLevel.Warning, "warning")]
    [InlineData(LogLevel.Error, "error")]
    [InlineData(LogLevel.Exception, "boom")]
    public void A_switch_lets_only_its_own_level_through(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Info: Util.Debug.bLog = true; break;
            case LogLevel.Warning: Util.Debug.bLogWarning = true; break;
            case LogLevel.Error: Util.Debug.bLogError = true; break;
            case LogLevel.Exception: Util.Debug.bLogException = true; break;
        }
        // All four levels are written with one switch on, so a single captured line proves the
        // other three were held back.
        WriteAll();
        var (l, m) = Assert.Single(Logged);
        Assert.Equal(level, l);
        Assert.Contains(text, m);
    }
}

public class EnumStepTests
{
    public enum Signed { None = -1, A = 0, B = 1 }

    /// <summary>
    /// The wrap joins Bottom to Left. The undefined value 9 is accepted too: Next takes it to Left
    /// and Before to Bottom, the two ends of the order.
    /// </summary>
    [Theory]
    [InlineData(ConveyerBeltDir.Bottom, ConveyerBeltDir.Left, ConveyerBeltDir.Right)]
    [InlineData(ConveyerBeltDir.Left, ConveyerBeltDir.Top, ConveyerBeltDir.Bottom)]
    [InlineData(ConveyerBeltDir.Top, ConveyerBeltDir.Right, ConveyerBeltDir.Left)]
    [InlineData((ConveyerBeltDir)9, ConveyerBeltDir.Left, ConveyerBeltDir.Bottom)]
    public void Next_and_Before_step_through_the_members_and_wrap(ConveyerBeltDir from, ConveyerBeltDir next, ConveyerBeltDir before)
    {
        Assert.Equal(next, from.Next());
        Assert.Equal(before, from.Before());
    }

    [Fact]
    public void Members_go_in_signed_value_order()
    {
        // With the order -1, 0, 1, None steps to A, while B wraps forward to None and None wraps
        // back to B.
        Assert.Equal(Signed.A, Signed.None.Next());
        Assert.Equal(Signed.None, Signed.B.Next());
        Assert.Equal(Signed.B, Signed.None.Before());
    }

    [Fact]
    public void A_type_that_is_no_enumeration_is_refused_with_its_name()
    {
        // An int compiles as the argument, so the refusal comes at run time. The message is
        // compared whole, spelling included.
        Assert.Equal("Argumnent System.Int32 is not an Enum", Assert.Throws<ArgumentException>(() => 3.Next()).Message);
        Assert.Equal("Argumnent System.Int32 is not an Enum", Assert.Throws<ArgumentException>(() => 3.Before()).Message);
    }
}
