using Runner.Platform;

namespace Zenk_Tools.Audio;

/// <summary>Where sound events find the live sound-effect manager: the one created last writes itself here.</summary>
public class Zenk_AudioManagerCenter : DataAsset
{
    /// <summary>The manager created last; it keeps pointing at a destroyed one until the next registers.</summary>
    public Zenk_AudioSFXManager? AudioManager;
}
