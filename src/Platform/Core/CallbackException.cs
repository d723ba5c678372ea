namespace MotoPursuit.Platform;

/// <summary>An exception thrown by a game callback, rethrown when <see cref="Runtime.RethrowExceptions"/> is set.</summary>
public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);
