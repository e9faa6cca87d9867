/*
 * Declares an empty static class, which has no members and cannot be instantiated.
 */
namespace Duskride.Runtime.Core;

internal static class Placeholder;
