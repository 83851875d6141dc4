using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Bistro.Platform.Storage;

/// <summary>
/// The game's own self-describing binary record format (behind <c>Tools.SerializHelp</c>). Little-endian:
/// <code>
/// file    := "BRRD" version(1) shape(Object) object end-marker(FF "EOR") [checksum] [anything: never read]
/// checksum:= "SUM2" SHA-256 of every byte before it (32 bytes); present when the root object's first member is
///            the bool "$checksum" (a name no class member can have, so readers skip it as unknown)
/// object  := 00 (null) | 01 class-name member* 00
/// member  := shape name value                 (the shape's first byte, a type tag, is never 00)
/// shape   := tag | 09 shape                   (09 = array of the following shape)
/// value   := int32 | int64 | float32 | float64 | bool(1 byte) | string | enum (int32) | object | array
/// array   := count(int32, -1 = null) value*
/// string  := varint(length + 1, 0 = null) UTF-8 bytes; names and class names are strings
/// </code>
/// A reader maps members by name (unknown ones are skipped, missing ones keep the class's defaults), creates only
/// the classes reachable from the requested type, and stops at the end marker. The checksum comes after the marker,
/// so a reader that stops there still reads the file; a record that says it carries one and whose checksum is
/// missing or does not match is damaged. A record without the "$checksum" member (written before the checksum
/// existed) is read as it is.
/// </summary>
internal static class RecordFormat
{
    public const byte Version = 1;
    public const int MaxDepth = 64;

    public static ReadOnlySpan<byte> Magic => "BRRD"u8;

    public static ReadOnlySpan<byte> EndMarker => [0xFF, (byte)'E', (byte)'O', (byte)'R'];

    public static ReadOnlySpan<byte> ChecksumTag => "SUM2"u8;

    public const int ChecksumLength = 4 + SHA256.HashSizeInBytes;

    public const string ChecksumMember = "$checksum";

    /// <summary>Encodes <paramref name="root"/> (of a record class) into a new buffer; its length is <paramref name="length"/>.</summary>
    public static byte[] Write(object root, out int length)
    {
        ArgumentNullException.ThrowIfNull(root);
        var writer = new RecordWriter();
        writer.WriteBytes(Magic);
        writer.WriteByte(Version);
        writer.WriteByte((byte)RecordTag.Object);
        writer.WriteObject(root, 0, withChecksumMember: true);
        writer.WriteBytes(EndMarker);
        writer.WriteChecksum();
        return writer.Detach(out length);
    }

    /// <summary>Decodes one record whose root must be <paramref name="rootType"/>; throws <see cref="InvalidDataException"/> on any fault.</summary>
    public static object? Read(ReadOnlySpan<byte> data, Type rootType)
    {
        var reader = new RecordReader(data, RecordType.AllowedFor(rootType));
        if (!reader.ReadBytes(Magic.Length).SequenceEqual(Magic)) throw new InvalidDataException("Not a record file.");
        byte version = reader.ReadByte();
        if (version != Version) throw new InvalidDataException($"Record format version {version} is not known.");
        if (reader.ReadByte() != (byte)RecordTag.Object) throw new InvalidDataException("The root of a record is not an object.");
        object? root = reader.ReadObject(rootType, 0);
        if (!reader.ReadBytes(EndMarker.Length).SequenceEqual(EndMarker)) throw new InvalidDataException("The end marker is missing.");
        if (!reader.HasChecksum) return root;
        int end = data.Length - reader.Remaining;
        ReadOnlySpan<byte> trailer = data[end..];
        if (trailer.Length < ChecksumLength || !trailer[..ChecksumTag.Length].SequenceEqual(ChecksumTag))
        {
            throw new InvalidDataException("The checksum after the end marker is missing.");
        }

        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data[..end], hash);
        if (!trailer.Slice(ChecksumTag.Length, hash.Length).SequenceEqual(hash)) throw new InvalidDataException("The checksum does not match the record.");
        return root;
    }

    private sealed class RecordWriter
    {
        private byte[] _buffer = new byte[1024];
        private int _length;

        public byte[] Detach(out int length)
        {
            length = _length;
            return _buffer;
        }

        /// <summary>Appends the checksum tag and the SHA-256 of everything written so far.</summary>
        public void WriteChecksum()
        {
            int covered = _length;
            WriteBytes(ChecksumTag);
            Span<byte> hash = Reserve(SHA256.HashSizeInBytes);
            SHA256.HashData(_buffer.AsSpan(0, covered), hash);
        }

        public void WriteByte(byte value)
        {
            Span<byte> span = Reserve(1);
            span[0] = value;
        }

        public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

        public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

        public void WriteString(string? value)
        {
            if (value is null)
            {
                WriteVarUInt(0);
                return;
            }

            int byteCount = Encoding.UTF8.GetByteCount(value);
            WriteVarUInt((uint)byteCount + 1);
            Encoding.UTF8.GetBytes(value, Reserve(byteCount));
        }

        public void WriteObject(object? value, int depth, bool withChecksumMember = false)
        {
            if (value is null)
            {
                WriteByte(0);
                return;
            }

            if (depth >= MaxDepth) throw new InvalidOperationException($"The record nests deeper than {MaxDepth} levels (a cycle?).");
            RecordType type = RecordType.For(value.GetType());
            WriteByte(1);
            WriteString(type.ClassName);
            if (withChecksumMember)
            {
                WriteByte((byte)RecordTag.Bool);
                WriteString(ChecksumMember);
                WriteByte(1);
            }

            foreach (RecordMember member in type.Members)
            {
                WriteShape(member.Shape);
                WriteString(member.Name);
                WriteValue(member.Shape, member.GetValue(value), depth + 1);
            }

            WriteByte((byte)RecordTag.EndOfObject);
        }

        private void WriteShape(RecordShape shape)
        {
            for (RecordShape? s = shape; s is not null; s = s.Element) WriteByte((byte)s.Tag);
        }

        private void WriteValue(RecordShape shape, object? value, int depth)
        {
            switch (shape.Tag)
            {
                case RecordTag.Int32:
                    WriteInt32((int)value!);
                    break;
                case RecordTag.Int64:
                    BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), (long)value!);
                    break;
                case RecordTag.Single:
                    BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), (float)value!);
                    break;
                case RecordTag.Double:
                    BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), (double)value!);
                    break;
                case RecordTag.Bool:
                    WriteByte((bool)value! ? (byte)1 : (byte)0);
                    break;
                case RecordTag.String:
                    WriteString((string?)value);
                    break;
                case RecordTag.Enum:
                    WriteInt32(unchecked((int)Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)));
                    break;
                case RecordTag.Object:
                    WriteObject(value, depth);
                    break;
                case RecordTag.Array:
                    if (value is null)
                    {
                        WriteInt32(-1);
                        break;
                    }

                    if (depth >= MaxDepth) throw new InvalidOperationException($"The record nests deeper than {MaxDepth} levels.");
                    var array = (Array)value;
                    WriteInt32(array.Length);
                    for (int i = 0; i < array.Length; i++) WriteValue(shape.Element!, array.GetValue(i), depth + 1);
                    break;
                default:
                    throw new InvalidOperationException($"Unknown shape {shape.Tag}.");
            }
        }

        private void WriteVarUInt(uint value)
        {
            while (value >= 0x80)
            {
                WriteByte((byte)(value | 0x80));
                value >>= 7;
            }

            WriteByte((byte)value);
        }

        private Span<byte> Reserve(int count)
        {
            if (_length + count > _buffer.Length)
            {
                Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
            }

            Span<byte> span = _buffer.AsSpan(_length, count);
            _length += count;
            return span;
        }
    }

    private ref struct RecordReader
    {
        private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        private readonly ReadOnlySpan<byte> _data;
        private readonly IReadOnlyList<RecordType> _allowed;
        private int _position;

        /// <summary>Whether the root object said that a checksum follows the end marker.</summary>
        public bool HasChecksum { get; private set; }

        public RecordReader(ReadOnlySpan<byte> data, IReadOnlyList<RecordType> allowed)
        {
            _data = data;
            _allowed = allowed;
            _position = 0;
            HasChecksum = false;
        }

        public readonly int Remaining => _data.Length - _position;

        public byte ReadByte()
        {
            if (Remaining < 1) throw Truncated();
            return _data[_position++];
        }

        public ReadOnlySpan<byte> ReadBytes(int count)
        {
            if (count < 0 || Remaining < count) throw Truncated();
            ReadOnlySpan<byte> span = _data.Slice(_position, count);
            _position += count;
            return span;
        }

        /// <summary>Reads an object; <paramref name="target"/> null skips it without creating anything.</summary>
        public object? ReadObject(Type? target, int depth)
        {
            byte presence = ReadByte();
            if (presence == 0) return null;
            if (presence != 1) throw new InvalidDataException($"Bad object marker {presence}.");
            if (depth >= MaxDepth) throw new InvalidDataException($"The record nests deeper than {MaxDepth} levels.");
            string className = ReadString() ?? throw new InvalidDataException("An object without class name.");

            RecordType? type = null;
            object? result = null;
            if (target is not null)
            {
                type = Resolve(className, target);
                result = type.Create();
            }

            while (true)
            {
                byte tag = ReadByte();
                if (tag == (byte)RecordTag.EndOfObject) break;
                RecordShape shape = ReadShape(tag, depth);
                string name = ReadString() ?? throw new InvalidDataException($"A member of {className} without name.");
                if (depth == 0 && shape.Tag == RecordTag.Bool && name == ChecksumMember)
                {
                    byte flag = ReadByte();
                    if (flag != 1) throw new InvalidDataException($"Bad checksum flag {flag}.");
                    HasChecksum = true;
                    continue;
                }

                RecordMember? member = type?.Find(name);
                // An unknown member (or one whose stored type does not fit) is read past and dropped.
                if (TryRead(shape, member?.Type, depth + 1, out object? value) && member is not null)
                {
                    member.SetValue(result!, value);
                }
            }

            return result;
        }

        /// <summary>
        /// Reads one value of <paramref name="shape"/>; when it fits <paramref name="target"/> it is returned as
        /// such, otherwise (or when target is null) the value is consumed and false returned.
        /// </summary>
        private bool TryRead(RecordShape shape, Type? target, int depth, out object? value)
        {
            value = null;
            switch (shape.Tag)
            {
                case RecordTag.Int32:
                case RecordTag.Enum:
                {
                    int v = BinaryPrimitives.ReadInt32LittleEndian(ReadBytes(4));
                    if (target is null) return false;
                    if (target.IsEnum) value = Enum.ToObject(target, v);
                    else if (target == typeof(int)) value = v;
                    else if (target == typeof(long)) value = (long)v;
                    else if (shape.Tag == RecordTag.Int32 && target == typeof(float)) value = (float)v;
                    else if (shape.Tag == RecordTag.Int32 && target == typeof(double)) value = (double)v;
                    else return false;
                    return true;
                }

                case RecordTag.Int64:
                {
                    long v = BinaryPrimitives.ReadInt64LittleEndian(ReadBytes(8));
                    if (target != typeof(long)) return false;
                    value = v;
                    return true;
                }

                case RecordTag.Single:
                {
                    float v = BinaryPrimitives.ReadSingleLittleEndian(ReadBytes(4));
                    if (target == typeof(float)) value = v;
                    else if (target == typeof(double)) value = (double)v;
                    else return false;
                    return true;
                }

                case RecordTag.Double:
                {
                    double v = BinaryPrimitives.ReadDoubleLittleEndian(ReadBytes(8));
                    if (target != typeof(double)) return false;
                    value = v;
                    return true;
                }

                case RecordTag.Bool:
                {
                    byte b = ReadByte();
                    if (b > 1) throw new InvalidDataException($"Bad bool {b}.");
                    if (target != typeof(bool)) return false;
                    value = b == 1;
                    return true;
                }

                case RecordTag.String:
                {
                    string? s = ReadString();
                    if (target != typeof(string)) return false;
                    value = s;
                    return true;
                }

                case RecordTag.Object:
                {
                    bool fits = target is not null && target.IsClass && target != typeof(string) && !target.IsArray;
                    value = ReadObject(fits ? target : null, depth);
                    return fits;
                }

                case RecordTag.Array:
                {
                    int count = BinaryPrimitives.ReadInt32LittleEndian(ReadBytes(4));
                    if (count < -1) throw new InvalidDataException($"Bad array length {count}.");
                    // Every element takes at least one byte: a length beyond the file is damage, not a reason to allocate.
                    if (count > Remaining) throw Truncated();
                    if (depth >= MaxDepth) throw new InvalidDataException($"The record nests deeper than {MaxDepth} levels.");
                    Type? elementType = target is { IsArray: true } ? target.GetElementType() : null;
                    if (count == -1) return elementType is not null;
                    Array? array = elementType is not null ? RecordRegistry.NewArray(elementType, count) : null;
                    for (int i = 0; i < count; i++)
                    {
                        if (TryRead(shape.Element!, elementType, depth + 1, out object? element) && array is not null)
                        {
                            array.SetValue(element, i);
                        }
                    }

                    value = array;
                    return array is not null;
                }

                default:
                    throw new InvalidDataException($"Unknown type tag {shape.Tag}.");
            }
        }

        private RecordShape ReadShape(byte tag, int depth)
        {
            if (tag == (byte)RecordTag.Array)
            {
                if (depth >= MaxDepth) throw new InvalidDataException("An array shape nests too deep.");
                return RecordShape.ArrayOf(ReadShape(ReadByte(), depth + 1));
            }

            if (tag is 0 or > (byte)RecordTag.Array) throw new InvalidDataException($"Unknown type tag {tag}.");
            return RecordShape.Of((RecordTag)tag);
        }

        private string? ReadString()
        {
            uint lengthPlusOne = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new InvalidDataException("A string length is malformed.");
                byte b = ReadByte();
                lengthPlusOne |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) break;
            }

            if (lengthPlusOne == 0) return null;
            if (lengthPlusOne - 1 > (uint)Remaining) throw Truncated();
            try
            {
                return StrictUtf8.GetString(ReadBytes((int)(lengthPlusOne - 1)));
            }
            catch (DecoderFallbackException ex)
            {
                throw new InvalidDataException("A string is not valid UTF-8.", ex);
            }
        }

        /// <summary>The class named <paramref name="className"/> among the allowed ones, fitting <paramref name="target"/>.</summary>
        private readonly RecordType Resolve(string className, Type target)
        {
            RecordType? match = null;
            foreach (RecordType candidate in _allowed)
            {
                if (candidate.ClassName == className) match = candidate;
            }

            if (match is null)
            {
                // A class that moved to another namespace is still found by its own name, if that is unambiguous.
                int cut = className.LastIndexOfAny(['.', '+']);
                string shortName = cut < 0 ? className : className[(cut + 1)..];
                int hits = 0;
                foreach (RecordType candidate in _allowed)
                {
                    if (candidate.Type.Name == shortName)
                    {
                        match = candidate;
                        hits++;
                    }
                }

                if (hits != 1) match = null;
            }

            if (match is null || !target.IsAssignableFrom(match.Type))
            {
                throw new InvalidDataException($"The record names the class '{className}', which is not a {target.Name}.");
            }

            return match;
        }

        private static InvalidDataException Truncated() => new("The record ends early.");
    }
}
