using System.Collections;
using Biomus.Engine;
using Biomus.Game.Modes.Economy;

namespace Biomus.Game.Modes.Upgrades
{
    /// <summary>A named sprite-frame animation held by the cache.</summary>
    public sealed class Animations
    {
        public string name = "";
        public bool isLoaded;
        public string[] frames = Array.Empty<string>();
    }

    /// <summary>What the sound mixer offers the cache: the names of its music loops.</summary>
    public interface IMusicList
    {
        string[] musicList { get; }
    }

    /// <summary>
    /// The persistent resource cache: lives for the whole run, preloads the other mode's models in the
    /// background (one every 3 s of game time) and holds named animations, the music list and fonts.
    /// </summary>
    public sealed class AllCache : Singleton<AllCache>
    {
        public const int DefaultBioSlots = 8;

        public bool isEnabled = true;
        public GameObject?[] bioThings = new GameObject?[DefaultBioSlots];
        public GameObject?[] musThings = Array.Empty<GameObject?>();
        public Animations[] animations = Array.Empty<Animations>();
        public string[] mus = Array.Empty<string>();
        public string[] fonts = Array.Empty<string>();
        public WaitForSeconds loadDelay = new(3f);

        /// <summary>The live cache of the current world, or null (unlike <see cref="Singleton{T}.Instance"/>, a missing cache is not an error here).</summary>
        public static AllCache? Existing => HasInstance ? Instance : null;

        protected override void Awake()
        {
            base.Awake();
            if (Instance != this)
            {
                // one cache for the whole run: a copy brought in by a later scene leaves
                GameObject.Destroy(gameObject);
                return;
            }
            GameObject.DontDestroyOnLoad(gameObject);
            loadDelay = new WaitForSeconds(3f);
            ModeGameManager.ModeStarted += PreloadOtherMode;
        }

        // each mode preloads the other mode's models in the background
        private void PreloadOtherMode(ModeGameManager started)
        {
            if (started is BioGameManager) LoadMusThings();
            else LoadBioThings();
        }

        public void LoadBioThings()
        {
            TakeMusic();
            if (isEnabled) { preloads++; StartCoroutine(LoadLoop(Mode.Bio)); }
        }

        public void LoadMusThings()
        {
            TakeMusic();
            if (isEnabled) { preloads++; StartCoroutine(LoadLoop(Mode.Mus)); }
        }

        private int preloads;

        /// <summary>The other mode's models are still being loaded in the background.</summary>
        public bool Preloading => preloads > 0;

        private enum Mode { Bio, Mus }

        /// <summary>Stops the pending background loads (a mode switch).</summary>
        public void StopLoading()
        {
            StopAllCoroutines();
            preloads = 0;
        }

        private void TakeMusic()
        {
            var mixer = FindObjectOfType<IMusicList>(includeInactive: true);
            if (mixer != null) mus = mixer.musicList;
        }

        private IEnumerator LoadLoop(Mode mode)
        {
            yield return null;
            // the other mode's resources are registered here, after the screen's first frame, and each of its
            // models gets a slot; the scene that owns them registers the same paths and leaves these alone
            var registry = ResourceRegistry.Current;
            GameObject?[] slots;
            if (mode == Mode.Bio) slots = bioThings = ModeResources.Fit(bioThings, ModeResources.RegisterBio(registry));
            else slots = musThings = ModeResources.Fit(musThings, ModeResources.RegisterMuseum(registry));
            string prefix = mode == Mode.Bio ? "Bio" : "Mus";
            int i = 0;
            for (int k = 0; k < slots.Length; k++)
            {
                if (slots[k] == null) { i = k; break; }
            }
            while (i < slots.Length)
            {
                yield return loadDelay;
                if (slots[i] == null) slots[i] = ResourceObjects.Load(prefix + i);
                i++;
            }
            preloads = Math.Max(0, preloads - 1);
        }

        // ---------------- named animations ----------------

        private Animations? Find(string name)
        {
            foreach (var a in animations)
                if (a != null && a.name == name) return a;
            return null;
        }

        public bool CheckIsLoaded(string name) => Find(name)?.isLoaded ?? false;

        public string[]? RequestAnimationByName(string name)
        {
            var a = Find(name);
            if (a == null)
            {
                Debug.LogError("WTF NO ANIMATION");
                return null;
            }
            if (!a.isLoaded)
            {
                var res = ResourceObjects.Load("ArtAnims/" + name);
                if (res == null) Debug.LogError("WTF NO Anim " + name);
                else
                {
                    var holder = res.GetComponent<AnimCache>();
                    if (holder != null) a.frames = holder.frames;
                }
                a.isLoaded = true;
            }
            return a.frames;
        }
    }
}
