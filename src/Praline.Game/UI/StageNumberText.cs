using Praline.Engine.Core;
using Praline.Engine.UI;
using Praline.Game.Flow;

namespace Praline.Game.UI;

/// <summary>The start screen's stage number: "Stage N" from the stored progress, kept current every frame.</summary>
public sealed class StageNumberText : Behaviour
{
    /// <summary>The text before the number.</summary>
    public string prefix = "Stage ";

    private int shown = -1;

    /// <inheritdoc />
    protected override void Update()
    {
        var data = DataController.Instance;
        var label = GetComponent<Label>();
        if (data is null || label is null)
        {
            return;
        }

        var n = data.StageIndexForUser;
        if (n != shown)
        {
            shown = n;
            label.text = prefix + n;
        }
    }
}
