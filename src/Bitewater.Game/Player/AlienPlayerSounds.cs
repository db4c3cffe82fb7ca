using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The player's voice: lines when a mission starts, when new orders arrive, when healed or hit, and an
/// idle line every 15 seconds while the character stands still.
/// </summary>
public class AlienPlayerSounds : Behaviour, IPlayerVoice
{
    public AudioClip? freePlayAttack, lowHealth, ordersRecieved, powerup, readyMission, reload, whenHit, idle15;
    public float lastIdleTime;
    public bool isIdle;
    public AlienPlayerController? playerController;
    public Player? player;

    AudioSource? source;
    Player? subscribed;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        // the voice may sit on a child of the character, with a source of its own
        playerController = GetComponentInParent<AlienPlayerController>();
        player = GetComponentInParent<Player>();
        if (!source.IsAlive()) Log.Warning("AlienPlayerSounds > no AudioSource on " + Name + ": the voice is silent");
        Subscribe();
        isIdle = false;
    }

    protected override void OnEnable()
    {
        // enabled again after a disable: listen again
        if (player.IsAlive()) Subscribe();
    }

    protected override void OnDisable()
    {
        if (subscribed is null) return;
        subscribed.onPlayerHealed -= HandleonPlayerHealed;
        subscribed.onPlayerReloaded -= HandleonPlayerReloaded;
        subscribed.onHealthDecrease -= HandleonHealthDecrease;
        subscribed = null;
    }

    void Subscribe()
    {
        if (!player.IsAlive() || subscribed == player) return;
        player.onPlayerHealed += HandleonPlayerHealed;
        player.onPlayerReloaded += HandleonPlayerReloaded;
        player.onHealthDecrease += HandleonHealthDecrease;
        subscribed = player;
    }

    /// <summary>Plays a line, cutting off another one; the line already playing is not restarted.</summary>
    public void PlaySoundOneShot(AudioClip? clip)
    {
        if (clip is null || !source.IsAlive()) return;
        if (source.Clip == clip && source.IsPlaying) return;
        source.Clip = clip;
        source.Loop = false;
        source.Play();
        Captions.Voice(clip.Name);
    }

    public void OnMissionStart() => PlaySoundOneShot(readyMission);
    public void OnOrdersReceived() => PlaySoundOneShot(ordersRecieved);
    public void OnFreeplayStart() => PlaySoundOneShot(freePlayAttack);
    public void HandleonPlayerHealed() => PlaySoundOneShot(powerup);
    public void HandleonPlayerReloaded() => PlaySoundOneShot(reload);

    public void HandleonHealthDecrease(int decrease, int total)
    {
        bool low = player.IsAlive() && player.maxHealth * 0.1f > total;
        PlaySoundOneShot(low ? lowHealth : whenHit);
    }

    protected override void Update()
    {
        // a voice without the biped's state machine has no idle to speak of
        if (!playerController.IsAlive()) return;
        bool idleNow = playerController.pattern == AlienPlayerController.BehaviourPattern.Idle;
        float now = Time.GameTime;
        if (idleNow && !isIdle)
        {
            lastIdleTime = now;
            isIdle = true;
        }
        if (isIdle && now - lastIdleTime >= Config.IdleTimeSound)
        {
            if (source.IsAlive() && idle15 is not null)
            {
                source.PlayOneShot(idle15);
                Captions.Voice(idle15.Name);
            }
            lastIdleTime = now;
        }
        if (!idleNow) isIdle = false;
    }
}
