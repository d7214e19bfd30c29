using System.Buffers.Binary;
using TamselFramework;

namespace TamselScript.DungeonService;

/// <summary>
/// The wave areas of one dungeon map, addressed from 1 by the spawn items. The asset is an int32 count then
/// per area the radius, centre x and centre y as float32, little-endian; bytes after the areas are not read.
/// </summary>
public sealed class DungeonConfigData
{
    public const int RecordSize = 12;

    public List<MonsterWaveSaveData> WaveAreas { get; } = new();

    public static class ReadWriteHandler
    {
        /// <summary>
        /// Reads the asset's bytes. A count below 1 is no areas; a count the bytes cannot hold is refused
        /// with <see cref="InvalidDataException"/> rather than read past the end.
        /// </summary>
        public static DungeonConfigData ParseDungeonConfigData(byte[] bytes)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            if (bytes.Length < 4) throw new InvalidDataException($"wave areas: {bytes.Length} bytes hold no count");
            var data = new DungeonConfigData();
            var count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
            if (count < 1) return data;
            if (count > (bytes.Length - 4) / RecordSize)
                throw new InvalidDataException($"wave areas: a count of {count} needs {4L + (long)RecordSize * count} bytes, the asset has {bytes.Length}");
            var span = bytes.AsSpan(4);
            for (var i = 0; i < count; i++, span = span[RecordSize..])
            {
                var radius = BinaryPrimitives.ReadSingleLittleEndian(span);
                var x = BinaryPrimitives.ReadSingleLittleEndian(span[4..]);
                var y = BinaryPrimitives.ReadSingleLittleEndian(span[8..]);
                data.WaveAreas.Add(new MonsterWaveSaveData { Center = new(x, y), Radius = radius });
            }
            return data;
        }

        /// <summary>The areas as the asset stores them (the content builder writes the maps' areas with it).</summary>
        public static byte[] Write(IReadOnlyList<MonsterWaveSaveData> areas)
        {
            var bytes = new byte[4 + RecordSize * areas.Count];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, areas.Count);
            for (var i = 0; i < areas.Count; i++)
            {
                var span = bytes.AsSpan(4 + RecordSize * i);
                BinaryPrimitives.WriteSingleLittleEndian(span, areas[i].Radius);
                BinaryPrimitives.WriteSingleLittleEndian(span[4..], areas[i].Center.X);
                BinaryPrimitives.WriteSingleLittleEndian(span[8..], areas[i].Center.Y);
            }
            return bytes;
        }

        /// <summary>
        /// Loads the asset of a resource path and hands its areas on; a missing or unreadable asset is logged
        /// and <paramref name="onLoaded"/> is not called (no waves on that map).
        /// </summary>
        public static void LoadDungeonConfigData(string path, Func<string, byte[]?> loadAsset, Action<DungeonConfigData> onLoaded)
        {
            var bytes = loadAsset(path);
            if (bytes is null)
            {
                GameEntry.LogError(LogCategory.Dungeon, "DungeonConfigData 文件不存在, " + path);
                return;
            }
            DungeonConfigData data;
            try
            {
                data = ParseDungeonConfigData(bytes);
            }
            catch (InvalidDataException e)
            {
                GameEntry.LogError(LogCategory.Dungeon, "DungeonConfigData {0} unreadable: {1}", path, e.Message);
                return;
            }
            onLoaded(data);
        }
    }
}
