/*
 * Kinds of image source; ImageSourceProvider.CurrentSourceType never returns Video_AutoTest.
 */
namespace Meadow.Host.Perception;

public enum ImageSourceType
{
    WebCamera = 0,
    Image = 1,
    Video = 2,
    Unknown = 3,
    Video_AutoTest = 4,
}
