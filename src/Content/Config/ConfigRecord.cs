namespace Content.Config;

/// <summary>
/// The common base of every configuration record: an immutable row of one table. No record of this data set
/// refers to another table or carries a translatable text, so resolving and translating do nothing here.
/// </summary>
public abstract class ConfigRecord
{
    /// <summary>The record class's type id, its <c>__ID__</c>.</summary>
    public abstract int GetTypeId();

    /// <summary>Links references to other tables; <paramref name="tables"/> maps table class names to tables.</summary>
    public virtual void Resolve(IReadOnlyDictionary<string, object> tables) { }

    /// <summary>Replaces translatable texts with <paramref name="translator"/>(key, source text).</summary>
    public virtual void TranslateText(Func<string, string, string> translator) { }
}
