/*
 * Stores the camera size; a new instance holds 0 until filled.
 */
namespace ScreenAdapt;

[Serializable]
public class CameraAdaptConfig
{
    public float orthographicSize;
}
