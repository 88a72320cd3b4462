/*
 * Checks that switching off or destroying a node ends both a routine and the sibling routine it
 * waits on, without the waiting one running on.
 */
using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Core;

public class StopAllRoutinesTests
{
    private sealed class Chain : Behaviour
    {
        public int resumed;

        public IEnumerator Outer()
        {
            while (true)
            {
                // Waits on a routine of the same behaviour, then starts the next one.
                yield return StartRoutine(Inner());
                // Inner does not end by itself, so a count above zero means that stopping it was
                // taken for its finishing and woke Outer.
                resumed++;
            }
        }

        private static IEnumerator Inner()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopAll_RoutineWaitingOnSibling_EndsBothWithoutResuming(bool destroy)
    {
        using var host = new HeadlessHost();
        var chain = new Node("Chain").AddComponent<Chain>();
        var outer = chain.StartRoutine(chain.Outer());
        host.Step(2);

        if (destroy)
        {
            EngineObject.DestroyImmediate(chain.Node);
        }
        else
        {
            chain.Node.SetActive(false);
        }

        Assert.True(outer.IsDone);
        Assert.Equal(0, chain.resumed);
        // Further frames would bring out a resume that was only put off.
        host.Step(2);
        Assert.Equal(0, chain.resumed);
    }
}
