/*
 * Builds the level selection screen and wires it to a SelectLevel component that handles its
 * clicks. Build lays out a grid of numbered cards, each passing its own level number to
 * SelectGameLevel, then adds the objective panel, the skip button and the locked-level dialog. It
 * publishes the screen and the component through MenuBuild, where BikeScreen.Build picks them up,
 * so this builder has to run first. The child order inside a card is part of the contract:
 * picture, lock, number.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Menus.MenuKit;

namespace MotoPursuit.Game.Menus;

/// <summary>Level selection: a card per level with its picture, a lock on locked ones, the objective, the lock dialog and the skip-level video.</summary>
public static class LevelScreen
{
    /// <summary>
    /// Thirteen cards make a row of seven and a row of six. The grid's height of 360 holds two
    /// rows, 2 × 168 + 18 = 354, so more than 14 cards would run out of it.
    /// </summary>
    public const int Buttons = 13;

    public static void Build(MenuBuild m)
    {
        var click = m.Click;
        var screen = Screen(m.Root, "LevelSelection", false);
        m.Levels = screen.gameObject;
        var select = screen.gameObject.AddComponent<SelectLevel>();
        m.LevelSelect = select;
        select.buttonClickAudioSource = click;
        select.levelSelection = screen.gameObject;

        var title = Heading(screen, click, "Choose a level", select.backButtonAction, out _);
        screen.GetComponent<MenuLayer>()!.onBack.AddListener(select.backButtonAction);
        // Lets a long title run on in one line instead of wrapping; the box is widened to 900 and
        // keeps its height.
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        title.rectTransform.sizeDelta = new Vector2(900, title.rectTransform.sizeDelta.Y);
        screen.gameObject.AddComponent<LevelScreenTitle>().title = title;

        var grid = RectTransform.Create("Levels", screen);
        grid.PinTo(Top, new Vector2(0, -118));
        grid.sizeDelta = new Vector2(1160, 360);
        select.Levels = grid.gameObject;
        const int cols = 7;
        Vector2 card = new(150, 168);
        float gap = 18;
        // Width of a full row, 7 × 150 + 6 × 18 = 1158, used to centre the grid. The first card's
        // centre is at -579 + 75 = -504, and card index 7 starts the second row at the same x and
        // y = -186.
        float w = cols * card.X + (cols - 1) * gap;
        for (int i = 0; i < Buttons; i++)
        {
            // Declared inside the loop so that each click listener captures its own number.
            // Capturing i instead would make every card ask for level 14 after the loop.
            int level = i + 1;
            int c = i % cols, r = i / cols;
            var img = UiKit.Panel(grid, "Level" + level, card, PanelStyle.Card);
            img.rectTransform.PinTo(Top, new Vector2(-w / 2 + card.X / 2 + c * (card.X + gap), -r * (card.Y + gap)));
            var b = img.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            Feedback(b, click);
            b.onClick.AddListener(() => select.SelectGameLevel(level));
            if (i == 0) m.FirstLevelButton = img.rectTransform;

            // child 0: the picture; child 1: the lock; then the number
            var pic = RectTransform.Create("Picture", img.transform);
            pic.PinTo(Top, new Vector2(0, -10));
            pic.sizeDelta = new Vector2(card.X - 20, card.X - 20);
            var picImg = pic.gameObject.AddComponent<Image>();
            picImg.raycastTarget = false;
            pic.gameObject.AddComponent<LevelPicture>().level = level;

            var lockRt = RectTransform.Create("Lock", img.transform);
            lockRt.Stretch(5);
            var dim = lockRt.gameObject.AddComponent<Image>();
            dim.sprite = UiKit.PanelSprite;
            dim.type = ImageType.Sliced;
            dim.color = new Color(0.03f, 0.04f, 0.1f, 0.74f);
            // With no pointer hits on the shade, a click on a locked card still reaches the card's
            // button and SelectGameLevel.
            dim.raycastTarget = false;
            UiKit.IconImage(lockRt.transform, "lock", 54, UiKit.Gold).rectTransform.anchoredPosition = new Vector2(0, 14);

            var num = Label(img.transform, level.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.HeadingSize, Bottom, new Vector2(0, 4), bold: true, name: "Number");
            num.transform.SetAsLastSibling();
        }
        // the lock must stay the second child; the number is drawn above it
        foreach (Transform t in grid.transform)
        {
            // The children are found by name, so renaming "Number" or "Lock" above must be
            // repeated here or the build throws. The lock is placed last, which makes its index
            // final.
            t.Find("Number")!.SetSiblingIndex(2);
            t.Find("Lock")!.SetSiblingIndex(1);
        }

        var objective = Panel(screen, "Objective", new Vector2(520, 150), BottomLeft, new Vector2(64, 40), PanelStyle.Card);
        Label(objective.transform, "OBJECTIVE", UiKit.SmallSize, TopLeft, new Vector2(22, -14), TextAnchor.MiddleLeft, UiKit.Gold, bold: true, name: "Caption");
        var objText = Box(objective.transform, "", UiKit.BodySize, new Vector2(476, 96), TopLeft, new Vector2(22, -42), TextAnchor.UpperLeft, name: "ObjectiveText");
        select.objectiveText = objText;

        var skip = Button(screen, click, "UNLOCK NEXT", "video", ButtonStyle.Secondary, new Vector2(300, 76), BottomRight, new Vector2(-64, 48), select.SkipLevel, "SkipLevel");
        select.rewardedLevel = skip.gameObject;

        var lockDialog = Dialog(m.Root, click, "LevelLocked", "Level locked", "Win the levels before this one to ride it, or watch a video to unlock the next level.",
            new Vector2(680, 380), select.LockedOkButton, ("OK", ButtonStyle.Primary, select.LockedOkButton), ("WATCH VIDEO", ButtonStyle.Secondary, select.SkipLevel));
        // Both fields refer to the same dialog, so hiding it through one hides it for the other.
        select.lockDialouge = lockDialog;
        select.levelLockPanel = lockDialog;
        select.bikeSelection = null; // set once bike selection is built
    }
}
