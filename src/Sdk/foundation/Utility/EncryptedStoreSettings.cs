using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// The secrets of the encrypted preference store: the name password, the key password and the salt. Every face of
/// the store reads them from here, so the faces cannot disagree. They are never logged or shown: nothing outside
/// this assembly can read them back, and <see cref="ToString"/> names no value.
/// </summary>
public sealed class EncryptedStoreSettings
{
    private readonly byte[] _salt;

    public EncryptedStoreSettings(string namePassword, string keyPassword, ReadOnlySpan<byte> salt)
    {
        ArgumentNullException.ThrowIfNull(namePassword);
        ArgumentNullException.ThrowIfNull(keyPassword);
        NamePassword = namePassword;
        KeyPassword = keyPassword;
        _salt = salt.ToArray();
    }

    /// <summary>The secrets every existing save was written with.</summary>
    public static EncryptedStoreSettings Default { get; } = new(
        "b8e2a6c0f4d71953e5b7c9a1d3f60824",
        "7a5c1e9b3d0f6284c2e8a4b6d0c3f517",
        [0x5a, 0x71, 0x03, 0x6c, 0x28, 0xe4, 0x9b, 0x40]);

    private EncryptedStoreCodec? _codec;

    /// <summary>
    /// The secrets the current engine's faces use: the default ones unless its host chose others, before the store
    /// is first used.
    /// </summary>
    public static EncryptedStoreSettings Current
    {
        get
        {
            var engine = EngineContext.CurrentOrNull;
            return engine != null && engine.Singletons.TryGet<Chosen>(out var chosen) ? chosen!.Settings : Default;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EngineContext.Current.Singletons.Set(new Chosen(value));
        }
    }

    /// <summary>
    /// The codec of these secrets, derived on first use and shared by the engines that use them: the key derivations
    /// are slow and their result never changes.
    /// </summary>
    internal EncryptedStoreCodec Codec
    {
        get
        {
            var codec = Volatile.Read(ref _codec);
            if (codec != null) return codec;
            Interlocked.CompareExchange(ref _codec, new EncryptedStoreCodec(this), null);
            return _codec!;
        }
    }

    private sealed record Chosen(EncryptedStoreSettings Settings);

    /// <summary>Feeds only the entry-name suffix.</summary>
    internal string NamePassword { get; }

    /// <summary>Feeds the AES key and IV.</summary>
    internal string KeyPassword { get; }

    internal ReadOnlySpan<byte> Salt => _salt;

    public override string ToString() => nameof(EncryptedStoreSettings);
}
