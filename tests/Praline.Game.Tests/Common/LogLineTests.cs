/*
 * Holds LogLine.Info to the text that joining the same arguments with + gives, for the argument
 * shapes used here. Each test makes two calls under a fresh HeadlessHost, then compares the host's
 * whole list of Info messages, so a missing, extra or reordered line fails as well as a wrong one.
 */
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Game.Common;

namespace Praline.Game.Tests.Common;

public class LogLineTests
{
    [Theory]
    [InlineData(0.4f, 150f)]
    [InlineData(1f / 3f, -120.25f)]
    [InlineData(-0f, 1e-7f)]
    [InlineData(float.NaN, float.PositiveInfinity)]
    [InlineData(123456789f, float.MinValue)]
    public void Info_Numbers_SameTextAsConcatenation(float a, float b)
    {
        using var host = new HeadlessHost();

        LogLine.Info(" bottleInfo.tearingPerone ", a, "/", b);
        LogLine.Info(a, "/", b);

        Assert.Equal(
            [" bottleInfo.tearingPerone " + a + "/" + b, a + "/" + b],
            host.Log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(-1e-7f, 1)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    public void Info_NumberAloneAndNameWithCount_SameTextAsConcatenation(float value, int count)
    {
        using var host = new HeadlessHost();

        LogLine.Info(value);
        LogLine.Info("Sorvel - Interactor detected: ", "Stick", " . Interactors detected now : ", count);

        // string.Empty + value applies the float formatting of +, so the one-argument call is held
        // to it too.
        Assert.Equal(
            [string.Empty + value, "Sorvel - Interactor detected: " + "Stick" + " . Interactors detected now : " + count],
            host.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Info_TextLongerThanBuffer_WrittenWhole()
    {
        using var host = new HeadlessHost();
        var head = new string('x', 300);

        LogLine.Info(head, 1.5f, "/", 2f);
        LogLine.Info(head, "name", "/", 7);

        // Each line must keep all 300 leading characters and whatever follows them.
        Assert.Equal([head + "1.5/2", head + "name/7"], host.Log.Messages(LogLevel.Info));
    }
}
