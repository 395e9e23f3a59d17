/*
 * Adds a sprite to the callback settings; null clears the target's sprite.
 */
using Meadow.Engine.Graphics;
using ScreenAdapt;

[Serializable]
public class CallbackAdaptImageConfig : CallbackAdaptConfig
{
    public Sprite? sprite;
}
