using GemFuse.Engine.UI;

namespace GemFuse.Game.Scenes;

/// <summary>The top bar and its two groups: the wallet's pills and the menu buttons.</summary>
public sealed record TopBarParts(RectTransform Bar, RectTransform Wallet, RectTransform Menu);
