/*
 * Checks loading by path through the static Resources class, from files under a root folder and
 * from assets registered in code. The constructor writes the files and then points Resources at
 * them; Dispose takes that root away again. Since the root is shared by the whole process, a test
 * that changes it must not overlap with others that rely on it. The tests also pin down that
 * repeated loads return the same object and that unusable files or paths answer null.
 */
using CityCat.Engine.Tests.Storage;

namespace CityCat.Engine.Tests.Resources;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the shared root needs.
/// </summary>
[Collection(DataFolderCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _root = new();

    public ResourcesTests()
    {
        // The byte order mark must be gone from the loaded text, while the line break and tab at
        // its end must stay.
        Put("ZGPversion.txt", "\uFEFF14.2\n\t");
        Put("_ZephoraBasic/pp/com.example.a.jpg.bytes", "JPEGDATA");
        Put("Texts/a.txt", "A");
        Put("Texts/b.json", "{}");
        Put("Texts/skip.png", "not text");
        PutBytes("_ZephoraBasic/as/icon.png", Web.WebRequestTests.TinyPng);
        PutBytes("_ZephoraBasic/as/other.png", Web.WebRequestTests.TinyPng);
        // Only the first 30 bytes of a valid PNG, so the file is found but cannot be decoded.
        PutBytes("_ZephoraBasic/as/broken.png", Web.WebRequestTests.TinyPng[..30]);
        Engine.Resources.UseRoot(_root.Path);
    }

    public void Dispose()
    {
        // Done before the folder is disposed of, so Resources does not keep pointing at a folder
        // that is gone.
        Engine.Resources.UseRoot(null);
        _root.Dispose();
    }

    private void Put(string relative, string content)
    {
        string path = Path.Combine(_root.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    private void PutBytes(string relative, byte[] content)
    {
        string path = Path.Combine(_root.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    [Fact]
    public void Pictures_load_as_textures_and_sprites()
    {
        var texture = Engine.Resources.Load<Texture2D>("_ZephoraBasic/as/icon");
        Assert.NotNull(texture);
        Assert.Equal((1, 1), (texture!.width, texture.height));
        // A load without a type gives the very same texture object, and the sprite below is built
        // on it too.
        Assert.Same(texture, Engine.Resources.Load("_ZephoraBasic/as/icon"));

        var sprite = Engine.Resources.Load<Sprite>("_ZephoraBasic/as/icon");
        Assert.Same(texture, sprite!.texture);
        Assert.Equal("icon", sprite.name);

        // The damaged picture in the same folder is left out and does not make the whole call
        // fail.
        Assert.Equal(new[] { "icon", "other" }, Engine.Resources.LoadAll<Sprite>("_ZephoraBasic/as").Select(s => s.name).ToArray());
        // This file has a picture's extension but holds text; the next path has only a text file
        // behind it. Both give null for a texture.
        Assert.Null(Engine.Resources.Load<Texture2D>("Texts/skip"));
        Assert.Null(Engine.Resources.Load<Texture2D>("ZGPversion"));
    }

    [Fact]
    public void A_damaged_picture_answers_null_with_a_log_line()
    {
        Assert.Null(Engine.Resources.Load<Texture2D>("_ZephoraBasic/as/broken"));
        Assert.Contains(Debug.Messages, m => m.Contains("_ZephoraBasic/as/broken"));
    }

    [Fact]
    public void A_byte_asset_is_found_by_its_name_without_bytes()
    {
        var asset = Engine.Resources.Load<TextAsset>("_ZephoraBasic/pp/com.example.a.jpg");
        Assert.NotNull(asset);
        Assert.Equal("JPEGDATA"u8.ToArray(), asset!.bytes);
        // Only the last extension is dropped, so ".jpg" stays part of the name.
        Assert.Equal("com.example.a.jpg", asset.name);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("_ZephoraBasic/pp/other.jpg")]
    [InlineData("../outside")]
    [InlineData("/ZGPversion")]
    [InlineData("Texts/skip")]
    [InlineData("")]
    public void A_missing_or_disallowed_resource_answers_null(string path)
    {
        // The file behind "Texts/skip" exists, but its extension rules it out as text and its
        // content rules it out as a picture.
        Assert.Null(Engine.Resources.Load<TextAsset>(path));
        Assert.Null(Engine.Resources.Load(path));
    }

    [Fact]
    public void Text_is_read_as_utf8_and_the_same_asset_is_returned_again()
    {
        var first = Engine.Resources.Load<TextAsset>("ZGPversion");
        Assert.Equal("14.2\n\t", first!.text);
        Assert.Same(first, Engine.Resources.Load<TextAsset>("ZGPversion"));
    }

    [Fact]
    public void Registered_assets_are_found_first_and_only_while_they_live()
    {
        var template = new GameObject("Cat");
        Engine.Resources.Register("Templates/Cat", template);
        Assert.Same(template, Engine.Resources.Load<GameObject>("Templates/Cat"));
        // The path is registered, but an asset of another type is no match.
        Assert.Null(Engine.Resources.Load<TextAsset>("Templates/Cat"));
        Assert.Null(Engine.Resources.Load<GameObject>("Templates/Dog"));

        // Destroys at once, without waiting for a frame. The entry was not removed by hand, so the
        // lookup itself has to pass over dead objects.
        Object.DestroyImmediate(template);
        Assert.Null(Engine.Resources.Load<GameObject>("Templates/Cat"));
    }

    [Fact]
    public void A_folder_loads_all_its_assets_of_the_type()
    {
        var extra = new TextAsset("generated") { name = "c" };
        Engine.Resources.Register("Texts/c", extra);
        var texts = Engine.Resources.LoadAll<TextAsset>("Texts");
        // The registered asset comes before the files, although its name "c" sorts after "a" and
        // "b". The picture in the folder is not listed.
        Assert.Equal(new[] { "generated", "A", "{}" }, texts.Select(t => t.text).ToArray());
        Assert.Empty(Engine.Resources.LoadAll<TextAsset>("Nothing"));
        Assert.Empty(Engine.Resources.LoadAll<TextAsset>("../"));
    }

    [Fact]
    public async Task A_file_made_in_code_is_made_once_when_first_read_and_waits_for_a_maker_on_another_thread()
    {
        int made = 0;
        // The pause keeps the maker busy long enough for the other readers to arrive meanwhile,
        // and the interlocked count stays right even if several threads ran it.
        var slow = new TextAsset(() => { Interlocked.Increment(ref made); Thread.Sleep(30); return "made"u8.ToArray(); });
        Engine.Resources.Register("Texts/made", slow);
        // Registering alone must not run the maker.
        Assert.Equal(0, made);

        // readers on several threads at once all get the one array the maker returned
        var reads = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => slow.bytes)));
        Assert.Equal(1, made);
        Assert.All(reads, r => Assert.Same(reads[0], r));
        Assert.Equal("made", Engine.Resources.Load<TextAsset>("Texts/made")!.text);
        // The four bytes of "made"; asking for the text or the size reuses the finished array, so
        // the count below is still 1.
        Assert.Equal(4, slow.dataSize);
        Assert.Equal(1, made);

        // a maker that gives nothing makes an empty file, not a crash
        var none = new TextAsset(() => null!);
        Assert.Empty(none.bytes);
        Assert.Equal("", none.text);
    }
}
