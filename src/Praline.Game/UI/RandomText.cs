using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.UI;

namespace Praline.Game.UI;

/// <summary>Shows one of several texts on the node's label, picked when the node first wakes.</summary>
public sealed class RandomText : Behaviour
{
    /// <summary>The texts to choose from (rich text).</summary>
    public string[] texts = [];

    /// <inheritdoc />
    protected override void Awake()
    {
        var label = GetComponent<Label>();
        if (label is not null && texts.Length > 0)
        {
            label.text = texts[Rng.Range(0, texts.Length)];
        }
    }
}
