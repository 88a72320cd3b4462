using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Tests.Physics;

/// <summary>The solving threads' priority is set on the thread itself and on no other.</summary>
public sealed class ThreadNicenessTests
{
    [Fact]
    public void SetForThisThread_ChangesTheCallingThreadOnly()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var before = NiceOf("self");
        int? inside = null;
        var set = false;

        // A thread of its own: a nice value once raised cannot be lowered again without privileges.
        var thread = new Thread(() =>
        {
            set = ThreadNiceness.SetForThisThread(before + 3);
            inside = NiceOf("thread-self");
        });
        thread.Start();
        thread.Join();

        Assert.True(set);
        Assert.Equal(Math.Min(19, before + 3), inside);
        Assert.Equal(before, NiceOf("self"));
    }

    // Field 19 of /proc/<which>/stat is the nice value; the command name before it is in brackets.
    private static int NiceOf(string which)
    {
        var stat = File.ReadAllText($"/proc/{which}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], System.Globalization.CultureInfo.InvariantCulture);
    }
}
