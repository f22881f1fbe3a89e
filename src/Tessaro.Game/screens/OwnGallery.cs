/*
 * Fill builds the grid from OwnPictures and is run again after each confirmed deletion, so cells
 * are rebuilt rather than patched. A deletion goes from askDelete, which remembers the id, to
 * confirmDelete or keep, which both forget it. A new picture comes from the desktop's chooser or,
 * when that is not available, from openList and pick; both ways end in ImageIntake.Take. List
 * thumbnails are read and decoded through Services.Background and handed back through
 * MainThread.Post before a texture or sprite is made.
 */
using System.Globalization;
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The gallery of the player's own pictures: "+ New picture" first, then their pictures, newest first. A picture
/// opens like any other; its bin asks before it deletes the picture with its progress, preview and replay.
/// "+ New picture" asks the desktop's file chooser, or shows the game's own list of the pictures folder.
/// </summary>
public sealed class OwnGallery : Component, IPanelOwner
{
    public const string NewPictureCaption = "+ New picture";
    public const string ChooseTitle = "Choose a picture to paint";
    public const int ListLimit = 60;

    public Transform grid = null!;
    /// <summary>
    /// Makes a cell under the given parent for the given index. Fill finds the parts by position,
    /// so the children must stay in this order: 0 the Image, 1 the caption Text, 2 the bin Button.
    /// </summary>
    public Func<Transform, int, Button> cell = null!;
    public GameObject confirmPanel = null!;
    public Text confirmLine = null!;
    public GameObject listPanel = null!;
    public Transform listContent = null!;
    /// <summary>
    /// Like cell, but for the folder list: openList expects child 0 to be the Image and child 1 the
    /// Text for the file name.
    /// </summary>
    public Func<Transform, int, Button> listCell = null!;
    public Text subheading = null!;

    /// <summary>
    /// Set by Fill, so Start has to run before askDelete or confirmDelete can use it.
    /// </summary>
    private OwnPictures own = null!;
    /// <summary>
    /// The id the confirm panel is asking about; null when no answer is awaited.
    /// </summary>
    private int? deleting;

    protected override void Start()
    {
        World.GlobalValues.currentCategory = OwnPictures.Category;
        Fill();
    }

    protected override void Update()
    {
        if (!World.Input.backKeyDown) return;
        // One press undoes one step: the question first, then the list, and only with both closed
        // does it leave for the categories.
        if (confirmPanel.activeSelf) { keep(); return; }
        if (listPanel.activeSelf) { closeList(); return; }
        World.Scenes.LoadScene(CategoryScene.Name);
    }

    /// <summary>The grid: the new-picture cell, then one cell per picture.</summary>
    public void Fill()
    {
        own = OwnPictures.For(World);
        // Counting down keeps the remaining indices valid whether a destroyed child leaves the
        // parent at once or later.
        for (int i = grid.childCount - 1; i >= 0; i--) World.Destroy(grid.GetChild(i).gameObject);
        var add = cell(grid, 0);
        add.gameObject.name = "newPicture";
        add.onClick.AddListener(newPicture);
        add.transform.GetChild(1).gameObject.GetComponent<Text>()!.text = NewPictureCaption;
        var addIcon = add.transform.GetChild(0).gameObject.GetComponent<Image>()!;
        addIcon.color = Theme.Background;
        // The plus sign lies over the cell's icon; with raycastTarget off it does not take the
        // click meant for the button.
        Ui.Label(addIcon.gameObject, "plus", Theme.Plus, 150, Theme.Accent, new Vector2(300, 300)).raycastTarget = false;
        // This cell stands for no picture, so its bin is hidden.
        add.transform.GetChild(2).gameObject.SetActive(false);

        for (int i = 0; i < own.Pictures.Count; i++)
        {
            var picture = own.Pictures[i];
            // Index 0 belongs to the new-picture cell, so the first picture gets cell 1.
            var button = cell(grid, i + 1);
            button.gameObject.name = "picture" + picture.id.ToString(CultureInfo.InvariantCulture);
            // The handlers hold the picture's id, not its place in the list, so they still mean
            // the same picture if the list changes.
            int id = picture.id;
            button.onClick.AddListener(() => open(id));
            button.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite = Thumbnails.Load(World, OwnPictures.Category, id);
            button.transform.GetChild(1).gameObject.GetComponent<Text>()!.text = picture.name;
            var bin = button.transform.GetChild(2).gameObject.GetComponent<Button>()!;
            bin.gameObject.name = "delete" + id.ToString(CultureInfo.InvariantCulture);
            bin.onClick.AddListener(() => askDelete(id));
        }
        int n = own.Pictures.Count;
        subheading.text = n == 1 ? "1 picture" : n.ToString(CultureInfo.InvariantCulture) + " pictures";
    }

    public void open(int id)
    {
        MusicManager.Click(World);
        OpenPicture(World, id);
    }

    /// <summary>Opens one of the player's own pictures in the colouring scene, as the catalogue's gallery opens its pictures.</summary>
    public static void OpenPicture(World world, int id)
    {
        world.GlobalValues.currentCategory = OwnPictures.Category;
        world.GlobalValues.currentModel = id;
        world.Scenes.LoadScene(MainScene.Name);
    }

    public void newPicture()
    {
        MusicManager.Click(World);
        var chooser = World.Services.FileChooser;
        // The return value tells whether the chooser took the request; false opens the game's own
        // list instead. The answer is posted to the main thread, so Take runs there whichever
        // thread the callback comes on, and a null path does nothing.
        bool asked = chooser.ChooseImage(ChooseTitle, path => World.MainThread.Post(() =>
        {
            if (path != null) ImageIntake.For(World).Take(path);
        }));
        if (!asked) openList();
    }

    // ---- deleting -----------------------------------------------------------------------------------------------

    public void askDelete(int id)
    {
        MusicManager.Click(World);
        deleting = id;
        confirmLine.text = "Delete \"" + (own.Find(id)?.name ?? "this picture") + "\" and its painting?";
        confirmPanel.SetActive(true);
        GlobalValues.panelOpenAnimation(confirmPanel);
    }

    public void confirmDelete()
    {
        MusicManager.Click(World);
        // Fill below runs whether or not the deletion worked, so the grid shows what OwnPictures
        // holds. With deleting cleared, a second press while the panel closes finds null and
        // deletes nothing.
        if (deleting is { } id && !own.Delete(id)) ImageIntake.For(World).Show("Could not delete the picture. Try again.");
        deleting = null;
        GlobalValues.panelCloseAnimation(this, confirmPanel);
        Fill();
    }

    public void keep()
    {
        MusicManager.Click(World);
        deleting = null;
        GlobalValues.panelCloseAnimation(this, confirmPanel);
    }

    public void setActiveFalse(GameObject panel) => panel.SetActive(false);

    // ---- the game's own list of the pictures folder ------------------------------------------------------------------

    /// <summary>The images in the player's pictures folder (and its folders one level down), newest first.</summary>
    public static IReadOnlyList<string> ImagesIn(IFileStore files, string folder)
    {
        var found = new List<string>();
        var extensions = new[] { ".png", ".jpg", ".jpeg", ".gif", ".webp", ".bmp" };
        // A folder that cannot be listed is skipped and the images found so far are kept.
        // Extensions are compared in lower case, so "A.JPG" counts as ".jpg".
        void Add(string dir)
        {
            try
            {
                foreach (var f in files.ListFiles(dir, "*"))
                    if (extensions.Contains(Path.GetExtension(f).ToLowerInvariant())) found.Add(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        }
        Add(folder);
        try
        {
            // Add does not call itself, so this loop covers the direct subfolders only.
            if (Directory.Exists(folder))
                foreach (var d in Directory.GetDirectories(folder).OrderBy(d => d, StringComparer.Ordinal)) Add(d);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // The limit applies after sorting: of 75 images the 60 newest stay. A file whose time
        // cannot be read because of an IOException counts as the oldest, and equal times fall back
        // to path order, which keeps the result repeatable.
        return found.OrderByDescending(f => { try { return File.GetLastWriteTimeUtc(f); } catch (IOException) { return DateTime.MinValue; } })
                    .ThenBy(f => f, StringComparer.Ordinal).Take(ListLimit).ToList();
    }

    public void openList()
    {
        // The rows are rebuilt at each opening, so files added to the folder since the last one
        // appear.
        for (int i = listContent.childCount - 1; i >= 0; i--) World.Destroy(listContent.GetChild(i).gameObject);
        var images = ImagesIn(World.Services.Files, World.Services.FileChooser.PicturesFolder);
        for (int i = 0; i < images.Count; i++)
        {
            var path = images[i];
            var button = listCell(listContent, i);
            button.gameObject.name = "image" + i.ToString(CultureInfo.InvariantCulture);
            button.onClick.AddListener(() => pick(path));
            button.transform.GetChild(1).gameObject.GetComponent<Text>()!.text = Path.GetFileName(path);
            var thumb = button.transform.GetChild(0).gameObject.GetComponent<Image>()!;
            // Reading and decoding stay off the main thread, so the panel opens without waiting
            // for them. An image that does not decode leaves its row with the picture the cell was
            // made with; the row can still be picked.
            World.Services.Background(() =>
            {
                byte[]? bytes = null;
                try
                {
                    bytes = SafeFile.ReadAllBytes(path, Tessaro.Patterns.ImageImport.MaxFileBytes, followLink: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                var small = ImageDecoder.Decode(bytes, 4096L * 4096, Tessaro.Patterns.ImageImport.MaxDeclaredPixels, 160);
                if (!small.ok) return;
                World.MainThread.Post(() =>
                {
                    // The list may have been rebuilt, or the scene left, while the image was being
                    // decoded.
                    if (thumb.gameObject.IsDestroyed) return;
                    var t = new Texture2D(small.width, small.height) { filterMode = FilterMode.Bilinear };
                    var bottomUp = new byte[small.width * small.height * 4];
                    // The decoder gives rows from the top, the texture takes them from the bottom,
                    // at 4 bytes a pixel. With a height of 3, row 0 goes to row 2, row 1 stays and
                    // row 2 goes to row 0.
                    for (int y = 0; y < small.height; y++)
                        Buffer.BlockCopy(small.rgbaTopDown!, y * small.width * 4, bottomUp, (small.height - 1 - y) * small.width * 4, small.width * 4);
                    t.SetImage(small.width, small.height, bottomUp);
                    thumb.sprite = Sprite.Whole(t);
                });
            });
        }
        // The heading is found by position: the second child of the panel's first child. An empty
        // list names the folder that was searched.
        listPanel.transform.GetChild(0).GetChild(1).gameObject.GetComponent<Text>()!.text =
            images.Count == 0 ? "No pictures in " + World.Services.FileChooser.PicturesFolder : "Your pictures";
        listPanel.SetActive(true);
        GlobalValues.panelOpenAnimation(listPanel);
    }

    public void pick(string path)
    {
        MusicManager.Click(World);
        GlobalValues.panelCloseAnimation(this, listPanel);
        ImageIntake.For(World).Take(path);
    }

    public void closeList()
    {
        MusicManager.Click(World);
        GlobalValues.panelCloseAnimation(this, listPanel);
    }

    public void back()
    {
        MusicManager.Click(World);
        World.Scenes.LoadScene(CategoryScene.Name);
    }
}
