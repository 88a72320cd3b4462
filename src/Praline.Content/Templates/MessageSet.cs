using Praline.Engine.Core;
using Praline.Game.UI;

namespace Praline.Content.Templates;

/// <summary>The UI templates: the compliment, the clear message and one progress mark.</summary>
public sealed record MessageSet(Node Compliment, Node ClearMessage, ProgressBarStepMark StepMark);
