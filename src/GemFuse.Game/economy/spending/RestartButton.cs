using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Economy.Spending;

/// <summary>Plays the current level again from the start, free of charge, when tapped.</summary>
public sealed class RestartButton : Component, IPointerClickHandler
{
    public void OnPointerClick() => Host.Scenes.LoadScene(Host.Scenes.ActiveScene.Name);
}
