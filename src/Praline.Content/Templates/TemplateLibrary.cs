using Praline.Engine.Core;

namespace Praline.Content.Templates;

/// <summary>Every template of the game scene and the detached scene that holds them.</summary>
public sealed record TemplateLibrary(Scene Scene, PatternTemplates[] Patterns, Node Splash, MessageSet Messages);
