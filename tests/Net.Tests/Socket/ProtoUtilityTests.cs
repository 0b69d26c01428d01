/*
 * Checks that ProtoUtility writes protobuf messages to files and reads them back, with the type
 * given as a type argument or as a Type object. Each test works in a temporary folder of its own,
 * so listing that folder shows whether a write left extra files behind. Struct, a message type
 * that comes with the protobuf library, stands in for application messages.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Net.Socket;
using Net.Tests.Socket.Support;

namespace Net.Tests.Socket;

public class ProtoUtilityTests : SocketTest
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("proto-files-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        // The true makes the deletion recursive, as the folder still holds the files of the test.
        Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void A_message_written_to_a_file_is_read_back_by_its_type_given_either_way()
    {
        string path = Path.Combine(m_Folder, "record.bytes");
        var message = Record("first", 3);

        ProtoUtility.ProtoDataToFile(path, message);

        // Protobuf messages compare by value, so a separately parsed copy equals the one written.
        Assert.Equal(message, ProtoUtility.FileToProtoData<Struct>(path));
        Assert.Equal(message, ProtoUtility.FileToProtoData(path, typeof(Struct)));
    }

    [Fact]
    public void Writing_again_replaces_the_file_and_leaves_nothing_beside_it()
    {
        string path = Path.Combine(m_Folder, "record.bytes");
        // Longer than its successor on purpose: overwriting without truncating would leave old
        // bytes at the end of the file.
        ProtoUtility.ProtoDataToFile(path, Record("a much longer first record that the second is shorter than", 1));

        ProtoUtility.ProtoDataToFile(path, (IMessage)Record("second", 2));

        Assert.Equal(Record("second", 2), ProtoUtility.FileToProtoData<Struct>(path));
        // The folder must hold the target alone, so a temporary file used for writing may not
        // remain.
        Assert.Equal(new[] { path }, Directory.GetFiles(m_Folder));
    }

    [Fact]
    public void Errors_reach_the_caller()
    {
        string missing = Path.Combine(m_Folder, "missing.bytes");
        string garbage = Path.Combine(m_Folder, "garbage.bytes");
        File.WriteAllBytes(garbage, new byte[] { 0x0A, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F });

        Assert.Throws<FileNotFoundException>(() => ProtoUtility.FileToProtoData<Struct>(missing));
        Assert.Throws<InvalidProtocolBufferException>(() => ProtoUtility.FileToProtoData<Struct>(garbage));
        // The file exists here, so the failure comes from string not being a message type.
        Assert.Throws<ArgumentException>(() => ProtoUtility.FileToProtoData(garbage, typeof(string)));
        Assert.Throws<DirectoryNotFoundException>(() => ProtoUtility.ProtoDataToFile(Path.Combine(m_Folder, "no", "such.bytes"), Record("x", 1)));
        // The failed reads and the failed write must not have created a file.
        Assert.Equal(new[] { garbage }, Directory.GetFiles(m_Folder));
    }

    /// <summary>
    /// Both values go into the map of the Struct, so records with a different name or score are
    /// unequal.
    /// </summary>
    private static Struct Record(string name, double score) => new()
    {
        Fields = { ["name"] = Value.ForString(name), ["score"] = Value.ForNumber(score) },
    };
}
