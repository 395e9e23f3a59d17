/*
 * Says where inference runs; GPU, being 0, is the default value.
 */
namespace Meadow.Host.Perception;

public enum InferenceMode
{
    GPU = 0,
    CPU = 1,
}
