/*
 * Builds the text for --help as one string and gathers the scene names it can list. For fills a
 * fixed template with the usage line and limits held by OptionParser and with the names its caller
 * passes in; SceneNames can supply those by looking in the content folder. The two share no state,
 * so For touches the disk only if the sequence it is given does. Option names, modes, exit codes
 * and setting ranges are typed out here, so a change to them in the parser has to be repeated by
 * hand.
 */
namespace CuddleClinic.Runner.CommandLine;

/// <summary>What --help prints: every option with its values and bounds, the scenes, the settings, the exit codes.</summary>
public static class HelpText
{
    /// <summary>
    /// The two dollar signs make double braces the mark of an inserted value, so the single braces
    /// in the --trace line print as they stand. The indentation of the closing quotes is cut from
    /// each line, which is why moving them shifts the whole text. The limits come from the parser's
    /// constants: MaxSeconds prints as 604800 and MaxFrames as 36288000. The window size and volume
    /// ranges are plain text and must be kept equal to those in OptionParser.Size and
    /// BoundedSettings.
    /// </summary>
    public static string For(IEnumerable<string> scenes) => $$"""
        Cuddle Clinic: a pet-care game for young children.

        {{OptionParser.Usage}}

        With no options the game opens its window on the title screen ("MainScene").

        Where and how long
          --scene NAME        start on another scene (see the list below; letter case does not matter)
          --headless          no window and no sound: the game clock runs as fast as the machine allows
                              and the run does exactly what a windowed one does
          --seconds S         stop after S game seconds (above 0, at most {{OptionParser.MaxSeconds:0}}, a week)
          --frames N          stop after N frames at 60 a second (1 to {{OptionParser.MaxFrames}}); not with --seconds
          --data-dir DIR      keep the settings (coins and choices) in DIR instead of the user's data folder;
                              one copy of the game runs on a folder at a time
          --set KEY=VALUE     write a setting before the start (repeatable; keys below; a key of at most
                              {{OptionParser.MaxKeyLength}} characters, a value of at most {{OptionParser.MaxValueLength}})
          --seed N            seed every random draw (a whole number); a run without one draws a seed and
                              names it in the trace's first line

        Who plays
          --autoplay [MODE]   a bot plays like a child, by the game's own cues: by drag (the default), by
                              taps with easy touch on (taps), or with the keys alone through the focus
                              ring (keys). Started in an activity it ends with 0 when the level buttons
                              show; started in the menus it plays the road and every activity in turn.
                              Exits 4 if nothing moves on for 60 game seconds.
          --script FILE       play input steps, one a line: wait S, frames N, click NAME, tap NAME,
                              press NAME, drag-to NAME, release, key KEY (tab, space, enter, up, down,
                              left, right, escape; "key space down" ... "key space up" holds it),
                              gate pass, gate fail. A headless run ends with its script unless
                              --seconds or --frames says otherwise.
          --monkey            a seeded random player over the scenes; --seconds is its budget. Exits 5 on an
                              exception or a screen where nothing could be pressed for 60 game seconds.
          --record FILE       write what the player did, stamped with its frame, with the seed, scene and
                              settings it started from; the file is a script --script can run, and ends
                              with a digest of itself: a damaged recording is refused
          --replay FILE       play a recording back to the same trace, coins and end (headless or in the
                              window); not with --scene, --seed, --set, --data-dir, --script or --autoplay

        What comes out
          --trace FILE        one JSON object a line: {"f":frame,"t":seconds,"e":kind,...}; the first line says
                              which build, seed, scene and settings ran; kinds: run, scene, seq, call, set,
                              sound, log, gate, hint, quit
          --screenshot FILE   save the window as a PNG at game time S given by --at S (0 or more); the run
          --at S              goes on after it; not with --headless
          --size WxH          open the window at this size in pixels (160x90 to 8192x8192)
          --check-content     load and check every scene, art file, sound and ad settings file; print every
                              problem with file:line; exit 1 if there is any
          --gallery FILE      draw every sprite of the art folder into one labelled PNG
          --help, -h          this text
          --version           the game's version

        Scenes: {{string.Join(", ", scenes)}}

        Settings (--set KEY=VALUE; integers unless said)
          TotalCoins          the coins, a whole number, 0 or more
          characterSelected   the pet, 0 cat, 1 puppy, 2 bunny, 3 bear cub, 4 piglet, 5 fox, 6 duckling
          levelSelected       the activity last chosen (a scene name: level1 dental care, level2 check-up,
                              level3 bath, level4 feeding)
          bgsound             1 turns the background music off
          musicVolume, sfxVolume   0 to 100 (default 100)
          easyTouch           1: a tap on the offered tool carries it to the pet
          appOpenAd           kept for the app-open ad
          childLock           1: full screen, the keyboard kept in the game, leaving asks the gate
          playMinutes         the play time a day: 15, 30, 45 or 60 (0, the default, no limit)

        Keys in the window
          Tab and the arrows move the focus ring over what can be pressed; Space or Enter uses it (a
          tool flies to the pet and works while the key is held). Space alone is a single switch: the
          ring then moves on by itself every 1.5 s. Escape is the back key; F11 or Alt+Enter full
          screen; F12 a picture.

        Exit codes
          0 the run ended well; 1 the game stopped, or its first scene or content could not load (the lines
          before say why); 2 a bad command line or environment (one error: line); 3 a script step found
          nothing to act on; 4 autoplay found nothing moving on; 5 the monkey found a fault; 6 another copy
          is running on the data folder

        Examples
          dotnet run --project src/Desktop
              play in the window
          dotnet run --project src/Desktop -- --headless --scene level2 --autoplay --seed 5 --trace checkup.jsonl
              let the bot play the check-up as fast as the machine allows and keep what happened
          dotnet run --project src/Desktop -- --scene level3 --autoplay --screenshot bath.png --at 8
              watch the bot bathe the pet and save a picture 8 game seconds in
        """;

    /// <summary>The scene files of the content folder, by name, or a note when there is none.</summary>
    public static IEnumerable<string> SceneNames()
    {
        // The folder is looked up anew on each call and nothing is kept, so the list follows the
        // content folder found at that moment.
        var content = ContentLocator.Find();
        // The note stands in for the list as its one element, so the help still prints without a
        // content folder. A caller must therefore treat the result as words to show, not as names
        // that can all be loaded.
        if (content == null) return ["(no content folder found)"];
        // OfType drops nulls, which also turns the nullable names into plain strings for the
        // compiler. The three trial scenes are taken out by exact name and come back as one
        // closing phrase, added after the sort so that it stays last, and added whether or not
        // their files exist. Ordinal order puts capitals first: level1, Sample and MainScene give
        // "MainScene", "level1", then the phrase. A new trial scene has to be named both in the
        // filter and in the phrase.
        return Directory.EnumerateFiles(Path.Combine(content, "scenes"), "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(n => n is not ("Sample" or "PetGallery" or "AdsDemo"))
            .Order(StringComparer.Ordinal)
            .Concat(["and for trying things out: AdsDemo, PetGallery, Sample"]);
    }
}
