using System.Numerics;
using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.Arena;

/// <summary>
/// The play scene's level flow: deals each level's balls, banks the score and the time bonus when a level is
/// cleared, waits two seconds on the next-level picture and deals the next level; draws the counters and the
/// pause, game-over and end screens.
/// </summary>
public sealed class LevelManager : Component
{
    // Authored: ball templates, big, medium and small, starting to the right or to the left.
    public SceneObject BallBigRightTemplate = null!;
    public SceneObject BallBigLeftTemplate = null!;
    public SceneObject BallMediumRightTemplate = null!;
    public SceneObject BallMediumLeftTemplate = null!;
    public SceneObject BallSmallRightTemplate = null!;
    public SceneObject BallSmallLeftTemplate = null!;

    public int _currentLevel;
    public float _currentScore;
    public float _playerScore;
    public float _guiScore;
    public int _levelCap = 4;
    public float levelTimer = 2f;
    public float timerCap = 0f;
    public bool gameOver;
    public bool pauseGame;
    // Frames in which a key paused or resumed: the same press must not do both.
    private long _pausedFrame = -1, _resumedFrame = -1;
    public bool gameFinished;
    public bool goodJob;

    /// <summary>Authored: the skin with "CustomFont", "GameOver", "NextLevel", "PauseMenu" and "EndScreen".</summary>
    public GuiSkin mySkin = null!;
    /// <summary>Authored: the stroke drawn over the music button while the music is off, so the button shows its state.</summary>
    public Texture? mutedMark;
    private backgroundMusic? _music;

    public LevelCommunicator? levelCommunicator;
    public LevelManager levelManager = null!;
    public ScoreTimer scoreTimer = null!;
    private ArenaPool? _pool;

    // The counters' texts, written again only when their number changes.
    private readonly NumberText _bulletText = new(), _livesText = new(), _levelText = new(), _scoreText = new();

    protected override void OnStart()
    {
        levelCommunicator = Scene.FindComponent<LevelCommunicator>();
        levelManager = Scene.FindComponent<LevelManager>()!;
        scoreTimer = Scene.FindComponent<ScoreTimer>()!;
        _pool = Scene.FindComponent<ArenaPool>();
        _music = GetComponent<backgroundMusic>();
        if (levelCommunicator == null)
        {
            _currentLevel = 1;
            startLevel(1);
        }
        else
        {
            _currentLevel = levelCommunicator._selectedLevel;
            startLevel(_currentLevel);
            levelCommunicator.destroyThisObject = true;
        }
    }

    /// <summary>Creates the balls of <paramref name="level"/>; any other level creates nothing and keeps the current one.</summary>
    public void startLevel(int level)
    {
        switch (level)
        {
            case 1:
                deal(BallBigRightTemplate, 2, 3);
                break;
            case 2:
                deal(BallBigLeftTemplate, 10, 3);
                break;
            case 3:
                deal(BallBigLeftTemplate, 2, 3);
                deal(BallBigRightTemplate, 10, 3);
                break;
            case 4:
                deal(BallSmallRightTemplate, 1, 3);
                deal(BallSmallRightTemplate, 2, 4);
                deal(BallSmallRightTemplate, 3, 3);
                deal(BallSmallLeftTemplate, 12, 3);
                deal(BallSmallLeftTemplate, 11, 4);
                deal(BallSmallLeftTemplate, 10, 3);
                deal(BallBigLeftTemplate, 6, 5);
                deal(BallBigRightTemplate, 7, 5);
                break;
            default:
                return;
        }
        _currentLevel = level;
    }

    private void deal(SceneObject template, float x, float y)
    {
        var at = new Vector3(x, y, 1f);
        if (_pool != null) _pool.Spawn(template, at, Transform.Rotation);
        else Scene.Instantiate(template, at, Transform.Rotation);
    }

    protected override void OnFrameStep()
    {
        if (_currentLevel > _levelCap)
        {
            gameFinished = true;
            return;
        }
        _guiScore = _currentScore + _playerScore;
        if (Scene.FindWithTag("Ball") != null) return;
        scoreTimer.timePassed = 30f;
        if (gameOver) return;
        _currentScore += scoreTimer.addingScoreToCurrentScore;
        _playerScore = _currentScore + _playerScore;
        _currentScore = 0f;
        goodJob = true;
        levelTimer -= Time.DeltaTime;
        if (levelTimer <= timerCap)
        {
            scoreTimer.clockIsPaused = false;
            scoreTimer.timePassed = 0f;
            _currentLevel += 1;
            startLevel(_currentLevel);
            levelTimer = 2f;
            goodJob = false;
        }
    }

    // Leaving the window pauses a level under way at once, as in the runner.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || pauseGame || gameOver || gameFinished) return;
        pauseGame = true;
        _pausedFrame = Time.FrameCount;
        Time.TimeScale = 0f;
    }

    private void label(GuiRect r, NumberText text, float value)
    {
        text.Set(value);
        Gui.Label(r, text.Chars, text.Length, "CustomFont");
    }

    protected override void OnGui()
    {
        Gui.Skin = mySkin;
        if (gameFinished)
        {
            Gui.Box(new GuiRect(0, 0, 700, 525), "", "EndScreen");
            if (Gui.Button(new GuiRect(0, 0, 700, 525), "", "CustomFont", showsState: false)) Scenes.Load(ArenaScenes.MenuScene);
            return;
        }
        if (gameOver)
        {
            Gui.Box(new GuiRect(214, 183, 273, 158), "", "GameOver");
            label(new GuiRect(345, 225, 200, 60), _scoreText, _guiScore);
            if (Gui.Button(new GuiRect(250, 290, 65, 35), "", "CustomFont")) Scenes.Load(Scene.Name);
            if (Gui.Button(new GuiRect(380, 290, 65, 35), "", "CustomFont")) Scenes.Load(ArenaScenes.MenuScene);
        }
        else
        {
            var player = Scene.FindWithTag("Player")?.GetComponent<PlayerScript>();
            if (player != null)
            {
                label(new GuiRect(165, 495, 100, 20), _bulletText, player.bullet);
                label(new GuiRect(285, 495, 100, 20), _livesText, player.playerLives);
            }
            label(new GuiRect(405, 495, 100, 20), _levelText, _currentLevel);
            label(new GuiRect(525, 495, 100, 20), _scoreText, _guiScore);
            // The in-play buttons stay out of the keyboard focus: the arrows walk and space fires here.
            if (Gui.Button(new GuiRect(45, 485, 30, 30), "", "CustomFont", focusable: false))
            {
                var music = Scene.FindWithTag("LevelManager")?.GetComponent<backgroundMusic>();
                if (music != null) music.muteButtonPressed = true;
            }
            if (mutedMark != null && _music != null && _music.pauseMusic) Gui.DrawTexture(new GuiRect(45, 485, 30, 30), mutedMark);
            if (Gui.Button(new GuiRect(625, 485, 30, 30), "", "CustomFont", focusable: false))
            {
                pauseGame = true;
                Input.DoubleClicks.ScreenChanged();
            }
            // Escape, the pause key or the pad's Start pause as well (a press that just resumed does not count).
            if (!pauseGame && _resumedFrame != Time.FrameCount && ControlBindings.PauseWentDown(Input, Prefs))
            {
                pauseGame = true;
                _pausedFrame = Time.FrameCount;
            }
        }
        if (goodJob) Gui.Box(new GuiRect(227, 227, 247, 70), "", "NextLevel");
        if (pauseGame)
        {
            Gui.Box(new GuiRect(214, 180, 273, 127), "", "PauseMenu");
            Time.TimeScale = 0f;
            if (Gui.Button(new GuiRect(250, 245, 65, 35), "", "CustomFont")) Scenes.Load(ArenaScenes.MenuScene);
            // The keys' focus starts on resuming: a press of Enter must not throw the game away.
            if (Gui.Button(new GuiRect(380, 245, 65, 35), "", "CustomFont", startsFocus: true) || (_pausedFrame != Time.FrameCount && MenuInput.BackDown(Input)))
            {
                pauseGame = false;
                Time.TimeScale = 1f;
                _resumedFrame = Time.FrameCount;
                Input.DoubleClicks.ScreenChanged();
            }
        }
    }
}
