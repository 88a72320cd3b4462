using Praline.Content.Templates;

namespace Praline.Game.Tests.Content;

/// <summary>The stage patterns as test data: a pattern added to the content is tested with the rest.</summary>
public static class Patterns
{
    /// <summary>Every pattern's index, in the order the stage index chooses them.</summary>
    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < PatternLook.All.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }
}
