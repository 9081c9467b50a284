namespace GemFuse.Engine.Scenes;

/// <summary>One entry of the scene list: what a scene is called, where its data lives, and how to build it.</summary>
/// <param name="Name">The scene's name, unique in the list.</param>
/// <param name="Path">The scene's data path; its file name without folders and extension is usually the name.</param>
/// <param name="Build">Creates the scene's objects in the host's (new) active scene. Runs inside a construction scope.</param>
public sealed record SceneDefinition(string Name, string Path, Action<GameHost> Build);
