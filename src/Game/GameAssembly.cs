/*
 * Declares an empty static class, with no members and no behaviour.
 */
namespace MotoPursuit.Game;
internal static class GameAssembly { }
