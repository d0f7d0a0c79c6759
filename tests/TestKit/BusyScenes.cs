/*
 * Builds two loads on the engine: many behaviours with per-frame callbacks, coroutines and an
 * async loop, and a screen of renderers, tweens and widgets. Both builders only create the objects
 * and start their loops; the caller has to run the frames. Sizes and positions follow from the
 * loop index, so each build gives the same layout.
 */
using System.Collections;
using Engine;

namespace TestKit;

/// <summary>Busy scenes measured by the allocation tests and the benchmarks.</summary>
public static class BusyScenes
{
    public sealed class Busy : Behaviour
    {
        public float acc;

        protected override void Update() => acc += Time.deltaTime;

        protected override void FixedUpdate() => acc -= Time.fixedDeltaTime * 0.5f;

        public IEnumerator Loop()
        {
            // One wait object serves all rounds, so the loop itself allocates no new one per
            // round.
            var wait = new WaitForSeconds(0.05f);
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }

    public static async Task AsyncLoop(Busy owner)
    {
        while (owner)
        {
            await GameTask.NextFrame();
            owner.acc += 1;
        }
    }

    /// <summary>1,000 behaviours with Update and FixedUpdate, a routine per ten, one async loop.</summary>
    public static void BuildBusyScene(int count)
    {
        Busy? first = null;
        for (var i = 0; i < count; i++)
        {
            var b = new GameObject("busy" + i).AddComponent<Busy>();
            if (first == null) first = b;
            // A count of 25 starts three routines, at 0, 10 and 20.
            if (i % 10 == 0) b.StartCoroutine(b.Loop());
        }
        AsyncLoop(first!).Forget();
    }

    /// <summary>A busy screen: 300 renderers, 200 UI widgets, 50 looping tweens. Shared with the snapshot benchmark.</summary>
    public static void BuildBusyPresentation()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -10);
        var material = new Material(Shader.Find("Standard")) { color = Color.green };
        for (var i = 0; i < 300; i++)
        {
            var block = GameObject.CreatePrimitive(PrimitiveType.Cube);
            block.name = "block" + i;
            // Eleven blocks to a row, 2 units apart: block 299 lands at x 4, z 54.
            block.transform.position = new Vector3(i % 11 * 2, 0, i / 11 * 2);
            block.GetComponent<Renderer>()!.sharedMaterial = material;
            // Durations run from 0.5 s to 0.99 s, so the 50 tweens do not all turn round on the
            // same frame.
            if (i < 50)
                block.transform.TweenMoveY(1f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
        }
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        for (var i = 0; i < 200; i++)
        {
            var rt = (RectTransform)new GameObject("w" + i, typeof(RectTransform)).transform;
            rt.SetParent(canvas.transform, false);
            // Ten columns: widget 137 sits at (700, 1170). The 90 by 80 size leaves a gap of 10
            // both ways.
            rt.anchoredPosition = new Vector2(i % 10 * 100, i / 10 * 90);
            rt.sizeDelta = new Vector2(90, 80);
            // Of the 200 widgets, 50 become texts and 150 images, 50 of which are also buttons.
            if (i % 4 == 0)
            {
                rt.gameObject.AddComponent<Text>().text = "label " + i;
            }
            else
            {
                rt.gameObject.AddComponent<Image>().fillAmount = 0.5f;
                if (i % 4 == 1) rt.gameObject.AddComponent<Button>();
            }
        }
    }

}
