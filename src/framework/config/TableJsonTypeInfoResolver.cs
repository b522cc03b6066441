using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Common.GameCore;

/// <summary>
/// Reading metadata for <see cref="ConfigMgr"/>. A plain table record (and an array of them) gets
/// metadata built from its public fields and settable properties through the same factories the
/// System.Text.Json source generator emits calls to; the common column types get the built-in
/// converters directly; anything else goes to the stock reflection resolver. The stock resolver
/// reads a record the same way, but it emits and compiles an accessor per member and builds its
/// whole table of built-in converters on first use, which made the first read of the tables
/// several times slower than every later read.
/// </summary>
/// <remarks>
/// A record is plain when the stock resolver would have nothing more to honour: no System.Text.Json
/// attribute anywhere on it, no required members, no serialization callbacks, not a collection, a
/// public parameterless constructor and one member per name. Members that cannot be set are left
/// out: only rows are read, and a column naming one is skipped either way. Only reading is
/// supported; the metadata has no getters.
/// </remarks>
internal sealed class TableJsonTypeInfoResolver : IJsonTypeInfoResolver
{
    public static readonly TableJsonTypeInfoResolver Instance = new();

    private readonly Lock m_Gate = new();
    private readonly Dictionary<Type, RecordMetadata?> m_Records = new();
    private DefaultJsonTypeInfoResolver? m_Reflection;

    private TableJsonTypeInfoResolver() { }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        if (RecordOf(type) is { } record) return record.CreateObjectInfo(options);
        if (type.IsSZArray && RecordOf(type.GetElementType()!) is { } element) return element.CreateArrayInfo(options);
        return ColumnInfo(type, options) ?? Reflection().GetTypeInfo(type, options);
    }

    /// <summary>The metadata builder of a plain record type, or null for any other type.</summary>
    private RecordMetadata? RecordOf(Type type)
    {
        if (!(typeof(IConfig).IsAssignableFrom(type) || type == typeof(MessageCfg))) return null;
        lock (m_Gate)
        {
            if (!m_Records.TryGetValue(type, out var record))
            {
                record = IsPlainRecord(type) ? (RecordMetadata)Activator.CreateInstance(typeof(RecordMetadata<>).MakeGenericType(type))! : null;
                m_Records.Add(type, record);
            }
            return record;
        }
    }

    /// <summary>The column types the tables use, with the converters the stock resolver would pick; null for any other type.</summary>
    private static JsonTypeInfo? ColumnInfo(Type type, JsonSerializerOptions options)
    {
        if (type == typeof(string)) return JsonMetadataServices.CreateValueInfo<string>(options, JsonMetadataServices.StringConverter);
        if (type == typeof(int)) return JsonMetadataServices.CreateValueInfo<int>(options, JsonMetadataServices.Int32Converter);
        if (type == typeof(double)) return JsonMetadataServices.CreateValueInfo<double>(options, JsonMetadataServices.DoubleConverter);
        if (type == typeof(bool)) return JsonMetadataServices.CreateValueInfo<bool>(options, JsonMetadataServices.BooleanConverter);
        if (type == typeof(long)) return JsonMetadataServices.CreateValueInfo<long>(options, JsonMetadataServices.Int64Converter);
        if (type == typeof(float)) return JsonMetadataServices.CreateValueInfo<float>(options, JsonMetadataServices.SingleConverter);
        if (type == typeof(int[])) return JsonMetadataServices.CreateArrayInfo(options, new JsonCollectionInfoValues<int[]>());
        if (type == typeof(string[])) return JsonMetadataServices.CreateArrayInfo(options, new JsonCollectionInfoValues<string[]>());
        if (type == typeof(double[])) return JsonMetadataServices.CreateArrayInfo(options, new JsonCollectionInfoValues<double[]>());
        return null;
    }

    private DefaultJsonTypeInfoResolver Reflection()
    {
        lock (m_Gate) return m_Reflection ??= new DefaultJsonTypeInfoResolver();
    }

    /// <summary>A table record (or the message record) that the stock resolver would read by its members alone.</summary>
    internal static bool IsPlainRecord(Type type)
    {
        if (!(typeof(IConfig).IsAssignableFrom(type) || type == typeof(MessageCfg))) return false;
        if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null) return false;
        if (typeof(IEnumerable).IsAssignableFrom(type)) return false;
        if (typeof(IJsonOnDeserializing).IsAssignableFrom(type) || typeof(IJsonOnDeserialized).IsAssignableFrom(type)
            || typeof(IJsonOnSerializing).IsAssignableFrom(type) || typeof(IJsonOnSerialized).IsAssignableFrom(type)) return false;

        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.IsDefined(typeof(JsonAttribute), false) || t.IsDefined(typeof(RequiredMemberAttribute), false)) return false;
            foreach (var member in t.GetMembers(Declared))
            {
                if (member is FieldInfo or PropertyInfo or ConstructorInfo && member.IsDefined(typeof(JsonAttribute), false)) return false;
            }
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!names.Add(field.Name) || !IsPlainMemberType(field.FieldType)) return false;
        }
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length > 0) continue;
            if (!names.Add(property.Name) || !IsPlainMemberType(property.PropertyType)) return false;
        }
        return true;
    }

    private static bool IsPlainMemberType(Type type) => !(type.IsPointer || type.IsByRef || type.IsByRefLike || type.IsFunctionPointer);

    /// <summary>Builds the metadata of one record type without reflection calls per use.</summary>
    private abstract class RecordMetadata
    {
        public abstract JsonTypeInfo CreateObjectInfo(JsonSerializerOptions options);

        public abstract JsonTypeInfo CreateArrayInfo(JsonSerializerOptions options);
    }

    private sealed class RecordMetadata<T> : RecordMetadata where T : class
    {
        public override JsonTypeInfo CreateObjectInfo(JsonSerializerOptions options) => TableJsonTypeInfoResolver.CreateObjectInfo<T>(options);

        public override JsonTypeInfo CreateArrayInfo(JsonSerializerOptions options) => TableJsonTypeInfoResolver.CreateArrayInfo<T>(options);
    }

    private static JsonTypeInfo CreateObjectInfo<T>(JsonSerializerOptions options) where T : class
    {
        var info = JsonMetadataServices.CreateObjectInfo(options, new JsonObjectInfoValues<T>
        {
            ObjectCreator = CreateRecord<T>,
            PropertyMetadataInitializer = static _ => Array.Empty<JsonPropertyInfo>(),
        });
        foreach (var field in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.IsInitOnly || field.IsLiteral) continue;
            info.Properties.Add(CreateProperty<T>(info, options, field, field.FieldType, field.SetValue));
        }
        foreach (var property in typeof(T).GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length > 0 || property.SetMethod is not { IsPublic: true }) continue;
            info.Properties.Add(CreateProperty<T>(info, options, property, property.PropertyType,
                (obj, value) => property.SetValue(obj, value, BindingFlags.DoNotWrapExceptions, null, null, null)));
        }
        return info;
    }

    private static JsonTypeInfo CreateArrayInfo<T>(JsonSerializerOptions options) where T : class =>
        JsonMetadataServices.CreateArrayInfo(options, new JsonCollectionInfoValues<T[]>());

    /// <summary>A new record through its parameterless constructor; what the constructor throws comes out unwrapped, as from <c>new</c>.</summary>
    private static T CreateRecord<T>() where T : class
    {
        try
        {
            return Activator.CreateInstance<T>();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    // The common scalar column types get typed metadata directly. Any other type goes through the
    // contract model's factory, which costs more on first use; collections must, since without a
    // getter the typed form skips their values.
    private static JsonPropertyInfo CreateProperty<T>(JsonTypeInfo info, JsonSerializerOptions options, MemberInfo member, Type type, Action<object, object?> set)
    {
        if (type == typeof(string)) return Typed<T, string>(options, member, set);
        if (type == typeof(int)) return Typed<T, int>(options, member, set);
        if (type == typeof(double)) return Typed<T, double>(options, member, set);
        if (type == typeof(bool)) return Typed<T, bool>(options, member, set);
        var property = info.CreateJsonPropertyInfo(type, member.Name);
        property.Set = set;
        return property;
    }

    private static JsonPropertyInfo Typed<T, TValue>(JsonSerializerOptions options, MemberInfo member, Action<object, object?> set) =>
        JsonMetadataServices.CreatePropertyInfo(options, new JsonPropertyInfoValues<TValue>
        {
            IsProperty = member is PropertyInfo,
            IsPublic = true,
            DeclaringType = typeof(T),
            PropertyName = member.Name,
            Setter = (obj, value) => set(obj, value),
            AttributeProviderFactory = () => member,
        });
}
