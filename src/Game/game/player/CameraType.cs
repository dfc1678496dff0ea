/*
 * Keys the camera dictionary and selects the virtual camera that ChangeCamera enables.
 */
namespace Zovanteer.Game;

public enum CameraType
{
    Follow = 0,
}
