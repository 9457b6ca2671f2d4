using System.Numerics;
using Brennik.Engine.Logging;
using Raylib_cs;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>
/// Draws primitive meshes with Raylib and a small shader: the texture times the colour, times ambient
/// plus one directional light for lit meshes. Meshes, the shader and textures are made on first use on the
/// main thread and kept for the run. Without shader support it falls back to Raylib's plain shader.
/// </summary>
public sealed unsafe class RaylibRenderer3D : IRenderer3D
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int lit;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (lit == 0) { finalColor = base; return; }
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(base.rgb * min(ambient + lightColor * d, vec3(1.0)), base.a);
        }
        """;

    readonly Mesh[] meshes = new Mesh[5];
    readonly Dictionary<string, Texture2D?> textures = new();
    Material material;
    Shader shader;
    bool ready, custom;
    int locLightDir, locLightColor, locAmbient, locLit;
    int lastLit = -1;
    Texture2D white;

    void Init()
    {
        ready = true;
        meshes[(int)PrimitiveShape.Box] = Raylib.GenMeshCube(1, 1, 1);
        meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1, 24);
        meshes[(int)PrimitiveShape.Quad] = Raylib.GenMeshPlane(1, 1, 1, 1);
        material = Raylib.LoadMaterialDefault();
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        custom = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (custom)
        {
            material.Shader = shader;
            locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
            locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
            locAmbient = Raylib.GetShaderLocation(shader, "ambient");
            locLit = Raylib.GetShaderLocation(shader, "lit");
        }
        else Log.Warning("RaylibRenderer3D: lighting shader unavailable; meshes are drawn unlit");
    }

    public void Begin(in CameraView view, in LightSetup light)
    {
        if (!ready) Init();
        var cam = new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        // Raylib takes the aspect from the whole window; the scene is drawn on the app's screen, which
        // may be a column of it. BeginMode3D pushed the projection, so EndMode3D restores the 2D one.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
        double top = near * Math.Tan(view.FieldOfView * 0.5 * Math.PI / 180), right = top * view.Aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        if (custom)
        {
            var dir = light.Direction;
            var col = light.Color;
            var amb = light.Ambient;
            Raylib.SetShaderValue(shader, locLightDir, &dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locLightColor, &col, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locAmbient, &amb, ShaderUniformDataType.Vec3);
            lastLit = -1;
        }
    }

    public void DrawShape(PrimitiveShape shape, in Matrix4x4 world, Color color, string texture, bool lit)
    {
        var m = world;
        // The meshes Raylib generates sit differently from ours: the cylinder stands on y = 0, the plane
        // faces up where the quad must face +z.
        if (shape == PrimitiveShape.Cylinder) m = Matrix4x4.CreateTranslation(0, -0.5f, 0) * m;
        else if (shape == PrimitiveShape.Quad) m = Matrix4x4.CreateRotationX(MathF.PI / 2) * m;
        if (custom)
        {
            int l = lit ? 1 : 0;
            if (l != lastLit)
            {
                // Uniforms are read at draw time; flush what was batched with the old value.
                Rlgl.DrawRenderBatchActive();
                Raylib.SetShaderValue(shader, locLit, &l, ShaderUniformDataType.Int);
                lastLit = l;
            }
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Length == 0 ? white : Texture(texture) ?? white;
        // Raylib's matrices are column-major; System.Numerics' are row-major.
        Raylib.DrawMesh(meshes[(int)shape], material, Matrix4x4.Transpose(m));
    }

    public void End() => Raylib.EndMode3D();

    Texture2D? Texture(string name)
    {
        if (textures.TryGetValue(name, out var t)) return t;
        Texture2D? loaded = null;
        var source = Scene3DTextures.Resolve(name);
        if (source is { } s)
        {
            var image = Raylib.LoadImageFromMemory(s.Extension, s.Data);
            if (image.Width > 0)
            {
                var tex = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                loaded = tex;
            }
            Raylib.UnloadImage(image);
        }
        if (loaded == null) Log.Warning("RaylibRenderer3D: texture not found or unreadable: " + name);
        textures[name] = loaded;
        return loaded;
    }
}
