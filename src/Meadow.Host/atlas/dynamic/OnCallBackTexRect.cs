using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Zandor;

/// <summary>
/// Answer of an atlas request: the page texture and the texture's rectangle on it in pixels, or
/// (null, 0, 0, 0, 0) when the request failed. Called on the main thread before the requesting call returns.
/// </summary>
public delegate void OnCallBackTexRect(Texture2D? texture, Rect rect);
