// Hands meshes to OpenGL with only the state each draw changes. Raylib's DrawMesh binds the
// program, every material map and the vertex array and unbinds them all again for every mesh;
// on a software rasteriser each of those round trips re-validates the pipeline, which cost more
// than the pixels of a whole indoor view.
using System.Numerics;
using Raylib_cs;

namespace Revude.Desktop;

internal sealed unsafe class MeshSubmitter
{
    Matrix4x4 viewProjection;
    uint program, texture, vao;
    int mvpLoc, modelLoc, normalLoc;
    bool open;

    /// <summary>Starts a run of draws under a view and projection (row-vector form); flushes raylib's own batch first.</summary>
    public void Begin(in Matrix4x4 viewProjection)
    {
        Rlgl.DrawRenderBatchActive();
        this.viewProjection = viewProjection;
        program = texture = vao = 0;
        open = true;
    }

    /// <summary>Binds a program, unless it is bound already; uniforms set through raylib bind it too, so call this after them.</summary>
    public void Use(Shader shader)
    {
        Rlgl.EnableShader(shader.Id);
        if (shader.Id == program) return;
        program = shader.Id;
        mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        modelLoc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        normalLoc = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
    }

    public void Texture(uint id)
    {
        if (id == texture) return;
        texture = id;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
    }

    /// <summary>Draws an indexed mesh with a model matrix in row-vector form.</summary>
    public void Draw(in Mesh mesh, in Matrix4x4 model)
    {
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(model * viewProjection));
        if (modelLoc >= 0) Rlgl.SetUniformMatrix(modelLoc, Matrix4x4.Transpose(model));
        // The normal matrix is the inverse transpose; in raylib's column form that is the plain inverse.
        if (normalLoc >= 0) Rlgl.SetUniformMatrix(normalLoc, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        if (mesh.VaoId != vao)
        {
            vao = mesh.VaoId;
            Rlgl.EnableVertexArray(vao);
        }
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    /// <summary>Leaves GL as raylib expects it: no program, texture or vertex array bound.</summary>
    public void End()
    {
        if (!open) return;
        open = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
