using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quillmore.Platform;

/// <summary>
/// How the save store writes and reads lists of records. The lists the game itself saves (board snapshots) are
/// described when the game is compiled, so they need no reflection at run time and work in a trimmed native
/// build. Other record types (a store kept by some other caller, the store's own tests) are described by
/// reflection where the runtime allows it; a native build does not, and keeps only the game's own lists.
/// Both write the same text: public fields included, NaN and the infinities by name.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(List<Quillmore.Game.SavedPiece>))]
sealed partial class StoredRecords : JsonSerializerContext
{
    // Made on the first list saved or read, not with the store: screens that only keep single values never pay for it.
    static JsonSerializerOptions? s_options;

    static JsonSerializerOptions StoreOptions => s_options ??= new JsonSerializerOptions
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = JsonSerializer.IsReflectionEnabledByDefault ? JsonTypeInfoResolver.Combine(Default, Reflection()) : Default,
    };

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Made only where the runtime serializes by reflection; a trimmed build turns that off and keeps the compiled descriptions alone.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Made only where the runtime serializes by reflection; a native build turns that off and keeps the compiled descriptions alone.")]
    static IJsonTypeInfoResolver Reflection() => new DefaultJsonTypeInfoResolver();

    /// <summary>The description of <typeparamref name="T"/>; <see cref="NotSupportedException"/> when no resolver knows it.</summary>
    public static JsonTypeInfo<T> For<T>() => (JsonTypeInfo<T>)StoreOptions.GetTypeInfo(typeof(T));
}
