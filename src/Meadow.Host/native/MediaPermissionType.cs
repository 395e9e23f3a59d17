/*
 * Tells the OnPermissionRequest hook whether a photo or video pick lacked storage permission.
 */
namespace Orvel;

public enum MediaPermissionType
{
    Photo = 0,
    Video = 1,
}
