/*
 * Shadow setting held by each light, which starts with none.
 */
namespace Duskride.Runtime;

public enum ShadowType
{
    None,
    Hard,
}
