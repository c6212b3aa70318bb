/*
 * Tests the reading of font files at byte level, with no installed font needed. Collection builds
 * a small two-face font collection in memory, FontFiles.ReadFace takes one face out of it, and
 * Table reads the result back to prove that its offsets were rewritten. The remaining tests cover
 * a plain font, which passes through untouched, and the matching of a language against
 * fontconfig's list.
 */
using System.Buffers.Binary;
using System.Text;
using Quillmore.Desktop.Text;

namespace Quillmore.Tests.Desktop;

public sealed class FontFilesTests
{
    /// <summary>A collection of two faces; each face has a "head" table of its own and shares one "glyf" table.</summary>
    static byte[] Collection()
    {
        var shared = Encoding.ASCII.GetBytes("SHARED-GLYPHS");
        var heads = new[] { Encoding.ASCII.GetBytes("head-of-face-0"), Encoding.ASCII.GetBytes("head-of-face-one") };
        // Twelve bytes of header and one 4-byte offset per face make 20. Each face directory takes
        // 12 + 2 * 16 = 44 bytes, so the directories start at 20 and 64 and the table data at 108.
        int headerSize = 12 + 4 * 2;
        int faceDir = 12 + 16 * 2;
        var data = new List<byte>(new byte[headerSize + faceDir * 2]);
        // Tables start on 4-byte boundaries: the 13 shared bytes at 108 end at 121 and are padded
        // to 124, where the first head table begins.
        int sharedAt = data.Count; data.AddRange(shared); while (data.Count % 4 != 0) data.Add(0);
        var headAt = new int[2];
        for (int f = 0; f < 2; f++) { headAt[f] = data.Count; data.AddRange(heads[f]); while (data.Count % 4 != 0) data.Add(0); }
        var bytes = data.ToArray();
        Encoding.ASCII.GetBytes("ttcf").CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 2);
        for (int f = 0; f < 2; f++)
        {
            int at = headerSize + faceDir * f;
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 4 * f), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), 0x4F54544F);   // "OTTO"
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(at + 4), 2);
            void Record(int i, string tag, int offset, int length)
            {
                // A record is 16 bytes: tag, checksum, offset, length. The checksum at r + 4 stays
                // zero. Offsets count from the start of the whole collection, which is why a face
                // taken out of it needs new ones.
                int r = at + 12 + 16 * i;
                Encoding.ASCII.GetBytes(tag).CopyTo(bytes, r);
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(r + 8), (uint)offset);
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(r + 12), (uint)length);
            }
            Record(0, "glyf", sharedAt, shared.Length);
            Record(1, "head", headAt[f], heads[f].Length);
        }
        return bytes;
    }

    /// <summary>
    /// Looks a table up through the font's own directory, so an offset still counted from the
    /// collection would give the wrong text or run past the end. An absent tag gives an empty
    /// string.
    /// </summary>
    static string Table(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            int r = 12 + 16 * t;
            if (Encoding.ASCII.GetString(font, r, 4) != tag) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 12));
            return Encoding.ASCII.GetString(font, offset, length);
        }
        return "";
    }

    [Theory]
    [InlineData(0, "head-of-face-0")]
    [InlineData(1, "head-of-face-one")]
    [InlineData(7, "head-of-face-0")]   // an index past the end takes the first face
    public void ReadsOneFaceOutOfACollectionWithItsTablesRelocated(int index, string head)
    {
        var face = FontFiles.ReadFace(Collection(), index);
        Assert.Equal(0x4F54544Fu, BinaryPrimitives.ReadUInt32BigEndian(face));
        Assert.Equal(new[] { "glyf", "head" }, FontFiles.TableTags(face));
        Assert.Equal(head, Table(face, "head"));
        Assert.Equal("SHARED-GLYPHS", Table(face, "glyf"));
    }

    [Fact]
    public void AStandaloneFontIsReturnedAsItIs()
    {
        var font = new byte[64];
        BinaryPrimitives.WriteUInt32BigEndian(font, 0x00010000);
        // Same, not Equal: without the collection tag the caller gets its own array back, not a
        // copy.
        Assert.Same(font, FontFiles.ReadFace(font, 0));
    }

    [Theory]
    [InlineData("ja|ko|zh-cn", "ja", true)]
    [InlineData("en|fr|de", "ja", false)]
    [InlineData("zh-tw|ja-jp", "ja", true)]
    [InlineData("jv", "ja", false)]
    public void LanguageCoverageReadsFontconfigsList(string langs, string wanted, bool covered)
    {
        // A regional entry such as ja-jp counts for ja, while jv, which shares only the first
        // letter, does not.
        Assert.Equal(covered, new FontLocation("/x.ttf", 0, langs).Covers(wanted));
    }
}
