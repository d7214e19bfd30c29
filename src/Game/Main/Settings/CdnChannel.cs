/*
 * Names the content channel that GameSettings holds, Development by default.
 */
using Engine.Assets;

namespace Main;

public enum CdnChannel
{
    Development = 0,
    GooglePlay = 1,
    Apple = 2,
}
