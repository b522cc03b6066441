using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Tumblewise.Desktop;

/// <summary>
/// "heap": the last level with 800 balls poured into the bottle, ten a frame, while one ball is
/// held in flight so the level stays undecided: the balls settle into the heap, drawn smaller to fit.
/// </summary>
public sealed class HeapGallerySet : IGallerySet
{
    public const int Balls = 800;

    public IEnumerable<KeyValuePair<string, Func<IDesktopApp>>> Galleries =>
    [
        new("heap", () => new ViewGalleryApp((_, _) => GamePrefs.Instance.CurLevel = 138, _ => Pour())),
    ];

    private static void Pour()
    {
        var owner = new GameObject("HeapGallery").AddComponent<Pourer>();
        GameObject.DontDestroyOnLoad(owner.GameObject);
        owner.StartCoroutine(Loop());
    }

    private static IEnumerator Loop()
    {
        if (GameManager.instance is not { ballList.Count: > 0 } gm || FillTriger.instance is not { } bottle) yield break;
        // A ball in flight holds the decision back, so no dialog covers the bottle.
        var held = new GameObject("HeldInFlight");
        held.SetActive(false);
        gm.newBalList.Add(held);
        for (int i = 0; i < Balls; i++)
        {
            var ball = GameObject.Instantiate(gm.ballList[i % gm.ballList.Count], bottle.Transform);
            ball.Transform.LocalPosition = new Vector3(-1.45f + i % 10 * 0.32f, 1.45f - i / 10 % 2 * 0.3f, 0f);
            if (i % 10 == 9) yield return null;
        }
    }

    private sealed class Pourer : Behaviour { }
}
