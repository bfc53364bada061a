namespace Forklift.Game.Persistence;

/// <summary>One plain key of the store; <paramref name="Protected"/> entries are kept scrambled and digest-verified.</summary>
public readonly record struct StoredKey(string PlainKey, bool Protected);
