using Praline.Engine.Diagnostics;

namespace Praline.Engine.Tests.Logging;

public sealed class LogSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("praline-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<LogLevel, string, int> Lines => new()
    {
        { LogLevel.Info, "[info] ", 5 },
        { LogLevel.Warning, "[warn] ", 0 },
        { LogLevel.Error, "[error] ", 300 },
        { LogLevel.Debug, "[debug] ", 5000 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Write_ConsoleAndFile_WriteTheTaggedLineWhole(LogLevel level, string tag, int length)
    {
        var message = new string('x', length) + "é";
        var console = new StringWriter();
        new ConsoleLogSink(LogLevel.Debug, console).Write(level, message);
        new ConsoleLogSink(LogLevel.Debug, console).Write(LogLevel.Info, "next");

        var path = Path.Combine(folder, "praline.log");
        using (var file = new FileLogSink(path, LogLevel.Debug))
        {
            file.Write(level, message);
            file.Write(LogLevel.Info, "next");
        }

        var expected = tag + message + Environment.NewLine + "[info] next" + Environment.NewLine;
        Assert.Equal(expected, console.ToString());
        Assert.Equal(expected, File.ReadAllText(path));
    }
}
