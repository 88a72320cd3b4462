/*
 * Checks that an animator passes a bool to its controller's callback only when the value changes,
 * and that a clone carries over both the values and the controller.
 */
using Praline.Engine.Animation;
using Praline.Engine.Core;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void SetBool_ReactsOnlyToChanges_AndCloneKeepsValuesAndController()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var animator = new Node("A").AddComponent<Animator>();
        animator.controller = new AnimatorController((a, name, value) => seen.Add($"{a.Name}:{name}={value}"));

        // An unset parameter already reads false, so this adds nothing to seen.
        animator.SetBool("Param_On", false);
        animator.SetBool("Param_On", true);
        animator.SetBool("Param_On", true);
        var clone = EngineObject.Instantiate(animator);
        // The clone starts from the copied true, so false counts as a change.
        clone.SetBool("Param_On", false);

        Assert.False(animator.GetBool("Missing"));
        Assert.True(animator.GetBool("Param_On"));
        Assert.False(clone.GetBool("Param_On"));
        Assert.Equal(["A:Param_On=True", "A(Clone):Param_On=False"], seen);
    }
}
