using Praline.Content.Scenes;
using Praline.Engine.Core;

namespace Praline.Content;

/// <summary>Registers the game's scenes with the scene manager; the first registered is where the app starts.</summary>
public static class ContentRegistry
{
    /// <summary>Registers every scene of the content (again after an engine reset; repeats are harmless).</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(LoadingSceneBuilder.Name, LoadingSceneBuilder.Build);
        SceneManager.Register(SampleSceneBuilder.Name, SampleSceneBuilder.Build);
    }
}
