namespace MotoPursuit.Platform;

/// <summary>
/// Marks a plain data class (catalogue entry, ride record, tuning record) that a cloned hierarchy copies
/// by value instead of sharing.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DataRecordAttribute : Attribute { }
